namespace Inkblade.Game.Editor;

/// <summary>A command that cannot be carried out here; its message is shown to the designer and nothing changes.</summary>
public sealed class EditRefusedException(string message) : Exception(message);
