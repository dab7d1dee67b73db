using System.Text;

namespace Inkblade.Engine.UI;

/// <summary>A label: lines of text in the system's sans font, sized in canvas units.</summary>
public sealed class Text : Graphic
{
    private string _value = "";
    // Room for a short line (a bubble's mark, a counter, a label) from the start, so its first drawing in play
    // allocates nothing; a longer one grows it once.
    private byte[] _utf8 = new byte[32];
    private int _utf8Version = -1;

    public Text() => RaycastTarget = false;

    public string Value
    {
        get => _value;
        set
        {
            value ??= "";
            if (value == _value) return;
            _value = value;
            Version++;
        }
    }

    /// <summary>Glyph height in canvas units (reference pixels on a screen canvas).</summary>
    public float FontSize { get; set; } = 48;

    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    public bool Bold { get; set; } = true;

    /// <summary>Extra space between lines as a share of the font size.</summary>
    public float LineSpacing { get; set; } = 0.15f;

    /// <summary>Changes with every new value, so the drawing side re-measures only then.</summary>
    public int Version { get; private set; }

    /// <summary>The value as zero-terminated UTF-8, re-encoded only when it changed.</summary>
    internal byte[] Utf8
    {
        get
        {
            if (_utf8Version == Version) return _utf8;
            int n = Encoding.UTF8.GetByteCount(_value);
            if (_utf8.Length < n + 1) _utf8 = new byte[n + 1];
            Encoding.UTF8.GetBytes(_value, 0, _value.Length, _utf8, 0);
            _utf8[n] = 0;
            _utf8Version = Version;
            return _utf8;
        }
    }
}
