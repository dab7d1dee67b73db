using Inkblade.Engine.Input;

namespace Inkblade.Engine.Testing;

/// <summary>A test's keyboard: held keys read as held from the next frame until released.</summary>
public sealed class FakeKeys
{
    private readonly FakeInputSource _source;

    internal FakeKeys(FakeInputSource source) => _source = source;

    public void Hold(Key key) => _source.SetHeld(key, true);
    public void Release(Key key) => _source.SetHeld(key, false);
}
