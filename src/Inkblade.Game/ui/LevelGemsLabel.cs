using System.Globalization;
using Inkblade.Engine.Core;
using Inkblade.Engine.UI;
using Inkblade.Game.Core;
using Inkblade.Game.Objects;

namespace CustomUI;

/// <summary>
/// On a result screen: the gems picked up in the level just won, out of all the level held. A level without
/// gems hides the row.
/// </summary>
public sealed class LevelGemsLabel : Component
{
    public Text? label;
    /// <summary>The node shown only when the level had gems; this node when unset.</summary>
    public Node? row;

    private readonly List<Gem> _gems = new();

    public int Collected { get; private set; }
    public int Total { get; private set; }

    protected override void Awake()
    {
        var level = GameManager.InstanceIfExist?.CurrentLevel.Value;
        if (level.IsAlive())
        {
            level.Node.GetComponentsInChildren(_gems, includeInactive: true);
            Total = _gems.Count;
            Collected = level.CollectedGems.Value;
            _gems.Clear();
        }
        if (label.IsAlive())
            label.Value = Collected.ToString(CultureInfo.InvariantCulture) + " / " + Total.ToString(CultureInfo.InvariantCulture);
        (row.OrNull() ?? Node).SetActive(Total > 0);
    }
}
