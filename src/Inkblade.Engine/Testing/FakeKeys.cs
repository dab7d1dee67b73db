using Inkblade.Engine.Input;

namespace Inkblade.Engine.Testing;

/// <summary>A test's keyboard: held keys read as held from the next frame until released.</summary>
public sealed class FakeKeys
{
    private readonly FakeInputSource _source;

    internal FakeKeys(FakeInputSource source) => _source = source;

    public void Hold(Key key) => _source.SetHeld(key, true);
    public void Release(Key key) => _source.SetHeld(key, false);

    /// <summary>Types the text: its characters arrive in the next frame, as a keyboard layout would give them.</summary>
    public void Type(string text) => _source.Queue(input =>
    {
        foreach (var c in text) input.AddTypedCharacter(c);
    });
}
