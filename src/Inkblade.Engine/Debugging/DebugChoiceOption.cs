/*
 * Stores no selection of its own: the index is read through one delegate and written through the
 * other.
 */
namespace Inkblade.Engine.Debugging;

/// <summary>One of a fixed list of named values, stepped through in order (wrapping round).</summary>
public sealed class DebugChoiceOption : DebugOption
{
    private readonly Func<int> _get;
    private readonly Action<int> _set;

    public DebugChoiceOption(string category, string name, IReadOnlyList<string> names, Func<int> get, Action<int> set)
        : base(category, name)
    {
        if (names.Count == 0) throw new ArgumentException($"choice '{name}' has nothing to choose from", nameof(names));
        Names = names;
        _get = get;
        _set = set;
    }

    public IReadOnlyList<string> Names { get; }
    public int Index => _get();
    /// <summary>
    /// As a uint, -1 becomes 4294967295, so one comparison rejects both negative and too-large
    /// indexes.
    /// </summary>
    public string Current => (uint)Index < (uint)Names.Count ? Names[Index] : "?";

    public void Cycle(int by)
    {
        int n = Names.Count;
        int i = Index;
        if (i < 0) i = 0;
        // Adding n lifts a negative remainder: with n = 3, i = 0 and by = -1, -1 becomes 2, the
        // last choice.
        _set(((i + by) % n + n) % n);
    }
}
