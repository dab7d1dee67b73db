using Inkblade.Game.Audio;

namespace Inkblade.Game.Tests.Audio;

/// <summary>One generation of the game's sounds shared by the tests that inspect them.</summary>
public sealed class SoundBankFixture
{
    public SoundBankFixture() => Bank = SoundBank.Generate();

    public SoundBank Bank { get; }
}
