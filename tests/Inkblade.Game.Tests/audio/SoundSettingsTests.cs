/*
 * Checks that the settings held by SoundManager reach the host's audio: volumes and mute across a
 * restart, out-of-range values from the store, pitch under slowed time, and loops shared between
 * sources. Tests start the game through Boot on a folder of their own and read the result from
 * host.Audio. Hosts are disposed inside the tests, so Dispose deletes the folder only after they
 * have closed.
 */
using CustomUI;
using Inkblade.Engine.Core;
using Inkblade.Engine.Hosting;
using Inkblade.Engine.Input;
using Inkblade.Engine.Persistence;
using Inkblade.Engine.Testing;
using Inkblade.Engine.UI;
using Inkblade.Game.Audio;
using Inkblade.Game.Core;

namespace Inkblade.Game.Tests.Audio;

/// <summary>The player's sound settings, the mute key, and the sound following the game's time.</summary>
public sealed class SoundSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the GUID keeps tests running side by side
    /// apart, while two hosts booted within one test share the folder and so the stored settings.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "inkblade-tests", "sound-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Returns as soon as the SoundManager exists, which can be before its sounds are ready: a test
    /// that needs clips or loops waits for IsReady itself. The caller owns the host and must
    /// dispose it.
    /// </summary>
    private HeadlessHost Boot(bool capture = false)
    {
        var options = new HostOptions { DataDir = _data, Seed = 1, TemplateRoots = GameContent.TemplateRoots };
        if (capture) options.AudioCapturePath = Path.Combine(_data, "capture.wav");
        var host = new HeadlessHost(options);
        host.Boot();
        Assert.True(host.StepUntil(() => SoundManager.InstanceIfExist is not null, 10f), "the sound manager came up");
        return host;
    }

    [Fact]
    public void VolumesAndMuteAreKeptInTheStoreAndMTogglesMute()
    {
        using (var host = Boot())
        {
            var sound = SoundManager.InstanceIfExist!;
            Assert.False(sound.Muted.Value);
            sound.MasterVolume.Value = 0.4f;
            sound.EffectsVolume.Value = 0.7f;
            sound.MusicVolume.Value = 0.2f;
            // The key is held over two steps on purpose: a toggle on each step would flip mute
            // twice and leave it off.
            host.Keys.Hold(Key.M);
            host.Step(2);
            host.Keys.Release(Key.M);
            host.Step(2);
            Assert.True(sound.Muted.Value);
            Assert.True(host.Audio.Muted);
            Assert.Equal(0.4f, host.Audio.MasterVolume);
            Assert.Equal(0.2f, host.Audio.MusicVolume);
        }
        // Quitting saved the store; the next start plays at the player's settings.
        var stored = new KeyValueStore(Path.Combine(_data, KeyValueStore.FileName));
        // Read through a second store on the same file, so the values come from disk and not from
        // the live manager.
        Assert.Equal(0.7f, stored.GetFloat(SoundManager.EffectsVolumeKey));
        Assert.Equal(1, stored.GetInt(SoundManager.MutedKey));
        using (var host = Boot())
        {
            Assert.True(host.Audio.Muted);
            Assert.Equal(0.4f, host.Audio.MasterVolume);
            Assert.Equal(0.7f, host.Audio.EffectsVolume);
            Assert.Equal(0.2f, host.Audio.MusicVolume);
            // Mute came back on from the store, so the same key now turns it off, already while it
            // is held.
            host.Keys.Hold(Key.M);
            host.Step(2);
            Assert.False(host.Audio.Muted);
        }
    }

    [Fact]
    public void AStoredVolumeOutOfRangePlaysAsTheNearestSensibleOne()
    {
        // No host has run yet, so the folder must be made here, and the file must be in place
        // before Boot reads it. The stored 5 is to play as 1 and the stored -1 as 0.
        Directory.CreateDirectory(_data);
        File.WriteAllText(Path.Combine(_data, KeyValueStore.FileName),
            "{\"int\": {}, \"float\": {\"" + SoundManager.MasterVolumeKey + "\": 5, \"" + SoundManager.MusicVolumeKey + "\": -1}, \"string\": {}}");
        using var host = Boot();
        Assert.Equal(1f, host.Audio.MasterVolume);
        Assert.Equal(0f, host.Audio.MusicVolume);
    }

    [Fact]
    public void WorldSoundsSlowWithTimeAndButtonsAndGemsSound()
    {
        using var host = Boot(capture: true);
        var sound = SoundManager.InstanceIfExist!;
        // A level is needed as well as the sounds, since the gem counter used below belongs to it.
        Assert.True(host.StepUntil(() => sound.IsReady && GameManager.InstanceIfExist?.CurrentLevel.Value is not null, 10f));
        host.Step(30);

        // Asked through the arbiter, as the game does, above anything the level asks for.
        TimeScaleManager.Instance!.SetTimeScaleDesc(new TimeScaleDesc(true, 100, 0.25f, 0f));
        host.Step(30);
        Assert.Equal(0.25f, host.Time.TimeScale);
        // Pitch drops less than time does: at a time scale of 0.25 it is 0.75, compared to two
        // decimals.
        Assert.Equal(0.75f, host.Audio.ScaledPitch, 2);
        TimeScaleManager.Instance!.SetTimeScaleDesc(new TimeScaleDesc(true, 100, 1f, 0f));
        host.Step(30);
        Assert.Equal(1f, host.Audio.ScaledPitch, 2);

        // A gem counted by the level chimes.
        long beforeGem = host.Audio.VoicesStarted;
        GameManager.InstanceIfExist!.CurrentLevel.Value!.CollectedGems.Value += 1;
        // There is no step between the change and this check, so the chime has to start within the
        // setter itself.
        Assert.Equal(beforeGem + 1, host.Audio.VoicesStarted);

        var screen = GUIManager.Instance!.ScreenManager!.ActualScreen!;
        var buttons = screen.Node.GetComponentsInChildren<Button>(includeInactive: true);
        Assert.NotEmpty(buttons);
        // Inactive buttons are included, so one that is shown later has its click too.
        Assert.All(buttons, b => Assert.Same(sound.Clip(GameSound.Click), b.ClickSound));
        long started = host.Audio.VoicesStarted;
        buttons[0].Press();
        Assert.Equal(started + 1, host.Audio.VoicesStarted);
    }

    [Fact]
    public void LoopSourcesShareOneHumThatEndsWithTheLast()
    {
        using var host = Boot(capture: true);
        Assert.True(host.StepUntil(() => SoundManager.InstanceIfExist!.IsReady, 10f));
        var first = new Node("beam").AddComponent<LoopingSound>();
        var second = new Node("beam").AddComponent<LoopingSound>();
        host.Step(2);
        Assert.Equal(1, host.Audio.ActiveLoopCount);
        // The two sources leave in different ways, one disabled and one destroyed, and both must
        // give up their share of the hum.
        first.Enabled = false;
        host.Step(2);
        Assert.Equal(1, host.Audio.ActiveLoopCount);
        EngineObject.Destroy(second.Node);
        host.Step(2);
        Assert.Equal(0, host.Audio.ActiveLoopCount);
    }

    public void Dispose()
    {
        // A missing folder raises DirectoryNotFoundException, which is an IOException, so neither
        // that nor a file still in use fails the test.
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }
}
