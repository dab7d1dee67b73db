using Inkblade.Engine.Core;
using Inkblade.Game.Autoplay;
using Inkblade.Game.Levels;

namespace Inkblade.Game.Tests.Autoplay;

/// <summary>The shipped game booted headless with the built-in player, stepped until enough levels are won.</summary>
internal sealed class AutoplayRun : IDisposable
{
    public AutoplayRun(int seed, bool endless = false)
    {
        T = new TestHost(configure: o => o.Seed = seed, endless: endless);
        Recorder = PlayRecorder.Install();
        Player = Autoplayer.Install(seed);
        T.Host.Boot();
    }

    public TestHost T { get; }
    public PlayRecorder Recorder { get; }
    public Autoplayer Player { get; }

    public int CatalogueSize => LevelManager.Instance.LevelsDataBase!.dataBase.Levels.Count;

    /// <summary>Steps until <paramref name="levels"/> are won or the game-time budget runs out.</summary>
    public bool PlayUntilWon(int levels, float maxSeconds) => T.Host.StepUntil(() => Recorder.LevelsWon >= levels, maxSeconds);

    public void Dispose() => T.Dispose();
}
