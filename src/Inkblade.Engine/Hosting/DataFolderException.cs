namespace Inkblade.Engine.Hosting;

/// <summary>There is no folder to keep the saved game in; the message says why and what to do, in one line.</summary>
public sealed class DataFolderException(string message) : Exception(message);
