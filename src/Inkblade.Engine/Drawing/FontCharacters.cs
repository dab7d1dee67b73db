using System.Collections.ObjectModel;

namespace Inkblade.Engine.Drawing;

/// <summary>
/// The characters every interface font is rasterised with. A character outside this list draws as raylib's
/// "?", so every text of the game and its content must keep to it (a test reads them all).
/// </summary>
public static class FontCharacters
{
    public static IReadOnlyList<int> Drawn { get; } = Build();

    private static ReadOnlyCollection<int> Build()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 255; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2713, 0x2715, 0x25B2, 0x25BC, 0x25C0, 0x25B6]);
        return list.AsReadOnly();
    }
}
