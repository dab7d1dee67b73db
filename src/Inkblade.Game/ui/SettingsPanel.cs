/*
 * Builds the settings page in code and keeps its rows in step with the stored settings. Create
 * adds the node and calls Build, which lays the rows out from top to bottom and wires their
 * buttons. The handlers change only the settings; Refresh, run every frame by Update, reads them
 * back into the captions and chip colours. A change made elsewhere therefore shows up by the same
 * path as a click.
 */
using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.UI;
using Inkblade.Game.Core;
using S = CustomUI.MenuStyle;

namespace CustomUI;

/// <summary>
/// The settings page of the pause menu: music and effects volume in tenths (the sound's own settings, heard at
/// once), blob shadows or shadow maps, full screen and vertical sync. Every change is kept in the store.
/// </summary>
public sealed class SettingsPanel : Component
{
    public const string Title = "SETTINGS";
    public const float Height = 1060;

    /// <summary>
    /// Eleven texts made once, so refreshing every frame builds no strings.
    /// </summary>
    private static readonly string[] Percent = BuildPercent();

    private PlayerSettings _settings = null!;
    /// <summary>
    /// Filled by Build, which Create calls straight after adding the component. A panel added any
    /// other way would fail in its first Refresh.
    /// </summary>
    private Text _music = null!, _effects = null!, _shadows = null!, _fullscreen = null!, _vsync = null!;
    private Image _fullscreenChip = null!, _vsyncChip = null!;

    public Button MusicDown { get; private set; } = null!;
    public Button MusicUp { get; private set; } = null!;
    public Button EffectsDown { get; private set; } = null!;
    public Button EffectsUp { get; private set; } = null!;
    public Button ShadowsButton { get; private set; } = null!;
    public Button FullscreenButton { get; private set; } = null!;
    public Button VSyncButton { get; private set; } = null!;
    public Button BackButton { get; private set; } = null!;

    /// <summary>What the rows show now, for tests and tools.</summary>
    public string MusicText => _music.Value;
    public string EffectsText => _effects.Value;
    public string ShadowsText => _shadows.Value;
    public string FullscreenText => _fullscreen.Value;
    public string VSyncText => _vsync.Value;

    internal static SettingsPanel Create(Node card, Action back)
    {
        var node = new Node("Settings", card);
        RectTransform.Of(node).Stretch();
        var panel = node.AddComponent<SettingsPanel>();
        panel.Build(back);
        return panel;
    }

    private void Build(Action back)
    {
        // The player settings must exist before the panel is created, since every handler and
        // Refresh go through this field.
        _settings = PlayerSettings.Instance!;
        MenuParts.Band(MenuParts.Label(Node, "Title", Title, S.TitleSize, S.Ink).RectTransform, 40, 50, 140);

        // The running top edge of the next row. Each block below adds one row height, so a new row
        // inserted between them moves the rest down.
        float y = 210;
        (MusicDown, MusicUp, _music) = VolumeRow("MUSIC", y);
        MusicDown.OnClick.AddListener(() => Step(_settings.Sound.MusicVolume, -1));
        MusicUp.OnClick.AddListener(() => Step(_settings.Sound.MusicVolume, 1));
        y += S.RowHeight;
        (EffectsDown, EffectsUp, _effects) = VolumeRow("EFFECTS", y);
        EffectsDown.OnClick.AddListener(() => Step(_settings.Sound.EffectsVolume, -1));
        EffectsUp.OnClick.AddListener(() => Step(_settings.Sound.EffectsVolume, 1));
        y += S.RowHeight;
        (ShadowsButton, _shadows, _) = ChoiceRow("SHADOWS", y, 360);
        // The chip is dropped for this row because neither choice means off, so its colour stays
        // quiet and only the caption changes.
        ShadowsButton.OnClick.AddListener(() => _settings.ShadowMaps.Value = !_settings.ShadowMaps.Value);
        y += S.RowHeight;
        (FullscreenButton, _fullscreen, _fullscreenChip) = ChoiceRow("FULL SCREEN", y, 220);
        FullscreenButton.OnClick.AddListener(() => _settings.Window.ToggleFullscreen());
        y += S.RowHeight;
        (VSyncButton, _vsync, _vsyncChip) = ChoiceRow("VSYNC", y, 220);
        VSyncButton.OnClick.AddListener(() => _settings.Window.VSync = !_settings.Window.VSync);
        y += S.RowHeight + 30;

        var (backButton, _) = MenuParts.Pill(Node, "Back", "BACK", S.Go);
        MenuParts.Band(backButton.RectTransform(), 110, y, S.ButtonHeight);
        backButton.OnClick.AddListener(back);
        BackButton = backButton;
        // The value captions are created empty; this fills them before the first Update.
        Refresh();
    }

    protected override void Update() => Refresh();

    /// <summary>Shows the settings as they are now (F11 changes full screen behind the panel's back).</summary>
    public void Refresh()
    {
        var sound = _settings.Sound;
        // Tenths gives an index from 0 to 10 for any float, so the lookup stays in range. A volume
        // of 0.74 becomes 7 and shows 70%, an exact half goes to the even tenth (0.25 shows 20%),
        // and NaN or infinity shows 100%.
        Show(_music, Percent[Tenths(sound.MusicVolume.Value)]);
        Show(_effects, Percent[Tenths(sound.EffectsVolume.Value)]);
        Show(_shadows, _settings.ShadowMaps.Value ? "SHADOW MAP" : "BLOB");
        var window = _settings.Window;
        Switch(_fullscreen, _fullscreenChip, window.Fullscreen);
        Switch(_vsync, _vsyncChip, window.VSync);
    }

    /// <summary>
    /// The direction is -1 or 1; the size of a step and its limits are left to
    /// PlayerSettings.Stepped.
    /// </summary>
    private static void Step(FloatPrefsProperty volume, int direction) => volume.Value = PlayerSettings.Stepped(volume.Value, direction);

    // Clamped first, as the sound plays it: a stored 1e30 is full volume, not an overflowed cast.
    private static int Tenths(float volume) => float.IsFinite(volume) ? (int)MathF.Round(Math.Clamp(volume, 0f, 1f) * 10f) : 10;

    private static void Show(Text text, string value)
    {
        // Comparing references is enough because callers pass literals or entries of Percent, the
        // same object for the same setting. A mismatch on equal text costs only a repeated write,
        // never a wrong caption.
        if (!ReferenceEquals(text.Value, value)) text.Value = value;
    }

    private static void Switch(Text text, Image chip, bool on)
    {
        Show(text, on ? "ON" : "OFF");
        chip.Color = on ? S.On : S.Quiet;
    }

    private (Button Down, Button Up, Text Value) VolumeRow(string label, float y)
    {
        var row = Row(label, y);
        // Placed from the right edge inward: plus takes 0 to 120, the value 120 to 270 and minus
        // 270 to 390. Changing one width means moving the offsets after it.
        var (up, _) = MenuParts.Pill(row, "Up", "+", S.Quiet, 64);
        MenuParts.Right(up.RectTransform(), 0, 120);
        var value = MenuParts.Label(row, "Value", "", S.LabelSize, S.Ink);
        MenuParts.Right(value.RectTransform, 120, 150);
        var (down, _) = MenuParts.Pill(row, "Down", "\u2013", S.Quiet, 64);
        MenuParts.Right(down.RectTransform(), 270, 120);
        return (down, up, value);
    }

    private (Button Button, Text Value, Image Chip) ChoiceRow(string label, float y, float width)
    {
        var row = Row(label, y);
        var (button, caption) = MenuParts.Pill(row, "Choice", "", S.Quiet, 44);
        MenuParts.Right(button.RectTransform(), 0, width);
        // Switch colours this image, so the cast relies on Pill giving its button an Image as
        // target graphic.
        return (button, caption, (Image)button.TargetGraphic!);
    }

    private Node Row(string label, float y)
    {
        var row = new Node(label, Node);
        // Rows start a full RowHeight apart but are 20 units shorter, which leaves the gap between
        // them.
        MenuParts.Band(RectTransform.Of(row), 60, y, S.RowHeight - 20);
        var text = MenuParts.Label(row, "Label", label, S.LabelSize, S.Ink, TextAlignment.MiddleLeft);
        // Anchored to the left half of the row, leaving the right half to the controls.
        text.RectTransform.SetAnchors(Vector2.Zero, new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero);
        return row;
    }

    private static string[] BuildPercent()
    {
        var texts = new string[11];
        // Both ends are included, so a tenth is its own index: 0 gives 0%, 7 gives 70% and 10
        // gives 100%.
        for (int i = 0; i <= 10; i++) texts[i] = (i * 10).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
        return texts;
    }
}
