/*
 * Connects the engine's debug panel to the run's DebugOptions. Initialize registers each option as
 * a getter and setter pair, or as an action, under a category; the panel then reads and writes the
 * live values through those delegates. Show and Hide only switch visibility, so Initialize has to
 * run for the options to be listed.
 */
using Inkblade.Engine.Core;
using Inkblade.Engine.Debugging;
using Inkblade.Game.Core;

namespace Inkblade.Game.Debugging;

/// <summary>The debug panel as the game drives it: filled with the debug options once, opened and closed by <see cref="CustomGUI"/>.</summary>
public static class DebugOptionsPanel
{
    /// <summary>
    /// Kept in the run's state rather than in a static field, so a new run starts with its own
    /// flag.
    /// </summary>
    public static bool IsInitialized
    {
        get => RunState.Current.DebugPanelFilled;
        private set => RunState.Current.DebugPanelFilled = value;
    }

    /// <summary>
    /// Read from the panel itself, so closing it with its own button shows up here too; CustomGUI
    /// relies on that to correct its flag.
    /// </summary>
    public static bool IsShown => DebugPanel.IsVisible;

    public static void Initialize()
    {
        if (IsInitialized) return;
        // Set before the entries are added, so a second call returns early and no option is listed
        // twice.
        IsInitialized = true;
        // Read through Current each time: the options object is replaced when a new host starts.
        const string feedback = "EnemyKillingFeedback", gameplay = "Gameplay", character = "Character", timescale = "Timescale", physics = "Physics";
        DebugPanel.AddNumber(feedback, "ShakeMagnitude", () => O.ShakeMagnitude, v => O.ShakeMagnitude = v, 0.1f);
        DebugPanel.AddNumber(feedback, "ShakeRoughness", () => O.ShakeRoughness, v => O.ShakeRoughness = v, 5f);
        DebugPanel.AddNumber(feedback, "ShakeInDuration", () => O.ShakeInDuration, v => O.ShakeInDuration = v, 0.05f);
        DebugPanel.AddNumber(feedback, "ShakeOutDuration", () => O.ShakeOutDuration, v => O.ShakeOutDuration = v, 0.05f);
        DebugPanel.AddNumber(feedback, "HitStopFrameDuration", () => O.HitStopFrameDuration, v => O.HitStopFrameDuration = v, 0.02f);
        DebugPanel.AddToggle(gameplay, "IsFogEnabled", () => O.IsFogEnabled, v => O.IsFogEnabled = v);
        DebugPanel.AddNumber(character, "CharacterDeathSlowTime", () => O.CharacterDeathSlowTime, v => O.CharacterDeathSlowTime = v, 0.05f);
        DebugPanel.AddNumber(timescale, "SlowRunningTimeScale", () => O.SlowRunningTimeScale, v => O.SlowRunningTimeScale = v, 0.1f);
        DebugPanel.AddNumber(timescale, "SlowDrawingTimeScale", () => O.SlowDrawingTimeScale, v => O.SlowDrawingTimeScale = v, 0.1f);
        DebugPanel.AddToggle(character, "IsPartsDeattachable", () => O.IsPartsDeattachable, v => O.IsPartsDeattachable = v);
        DebugPanel.AddNumber(timescale, "NormalTimeScale", () => O.NormalTimeScale, v => O.NormalTimeScale = v, 0.1f);
        DebugPanel.AddNumber(timescale, "DrawingTimeScale", () => O.DrawingTimeScale, v => O.DrawingTimeScale = v, 0.1f);
        DebugPanel.AddChoice(gameplay, "CurrentGameplayType", () => O.CurrentGameplayType, v => O.CurrentGameplayType = v);
        // Goes straight to the loop's physics through DebugOptions.Gravity, so a change acts on
        // the running simulation.
        DebugPanel.AddNumber(physics, "Gravity", () => O.Gravity, v => O.Gravity = v, 1f);
        DebugPanel.AddAction(gameplay, "NextLevel", static () => O.NextLevel());
        DebugPanel.AddAction(gameplay, "PreviousLevel", static () => O.PreviousLevel());
        const string pools = "Pools";
        // The search runs on each press, in the scene current at that moment; without a PoolTest
        // there, the action does nothing.
        DebugPanel.AddAction(pools, "PopTemplates", static () => FindPoolTest()?.CreateTemplates());
        DebugPanel.AddAction(pools, "PopAddressables", static () => FindPoolTest()?.CreateAddressable());
    }

    /// <summary>
    /// Creates the run's options on first use, so the delegates above never meet a null.
    /// </summary>
    private static DebugOptions O => DebugOptions.Current;

    private static MLPoolManager.PoolTest? FindPoolTest() => GameLoop.Current.Scene.FindComponent<MLPoolManager.PoolTest>();

    public static void Show() => DebugPanel.Show();

    public static void Hide() => DebugPanel.Hide();
}
