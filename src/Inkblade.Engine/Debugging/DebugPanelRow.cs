using Inkblade.Engine.Core;
using Inkblade.Engine.UI;

namespace Inkblade.Engine.Debugging;

/// <summary>Keeps one option's shown value in step with the game, touching the text only when it changed.</summary>
public sealed class DebugPanelRow : Component
{
    private float _lastNumber = float.NaN;
    private int _lastIndex = int.MinValue;
    private int _lastFlag = -1;

    public DebugOption Option { get; internal set; } = null!;

    /// <summary>The main control: "+" of a stepper, "&gt;" of a choice, the switch, the action's button.</summary>
    public Button? Primary { get; internal set; }

    /// <summary>"-" of a stepper, "&lt;" of a choice.</summary>
    public Button? Secondary { get; internal set; }

    public Text? Value { get; internal set; }
    internal Image? Swatch { get; set; }

    protected override void Update() => Refresh(force: false);

    internal void Refresh(bool force)
    {
        if (Value is null) return;
        try
        {
            switch (Option)
            {
                case DebugNumberOption n:
                    float v = n.Value;
                    if (force || !v.Equals(_lastNumber)) Value.Value = DebugNumberOption.Format(_lastNumber = v);
                    break;
                case DebugToggleOption t:
                    int flag = t.Value ? 1 : 0;
                    if (force || flag != _lastFlag)
                    {
                        _lastFlag = flag;
                        Value.Value = flag == 1 ? "ON" : "OFF";
                        if (Swatch is not null) Swatch.Color = flag == 1 ? DebugPanelStyle.On : DebugPanelStyle.Off;
                    }
                    break;
                case DebugChoiceOption c:
                    int i = c.Index;
                    if (force || i != _lastIndex) Value.Value = c.Names.Count > 0 ? c.Current : "";
                    _lastIndex = i;
                    break;
            }
        }
        catch (Exception ex)
        {
            // A getter that throws shows as unknown rather than breaking the panel.
            Value.Value = "?";
            Log.Exception(ex, $"debug option '{Option.Name}'");
            Enabled = false;
        }
    }
}
