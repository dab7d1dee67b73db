using System.Numerics;
using Inkblade.Engine.Core;

namespace Inkblade.Game.Editor;

/// <summary>What the editor knows of one kind of entry: its template, palette label, look and what may be done with it.</summary>
public sealed record EntryKindInfo(EntryKind Kind, string Label, string? Template, string IdPrefix, Color Color, GlyphShape Shape)
{
    /// <summary>Footprint radius of a unit, marker or prop, world units.</summary>
    public float Radius { get; init; } = 0.5f;

    /// <summary>Scale a new entry gets (areas are sized by it); none writes no scale.</summary>
    public Vector3? DefaultScale { get; init; }

    /// <summary>Rotation a new entry gets; units face the hero.</summary>
    public Vector3? DefaultRotation { get; init; }

    /// <summary>Height a new entry is placed at (bullets hang, crates are frozen in the air).</summary>
    public float Height { get; init; }

    /// <summary>On the palette.</summary>
    public bool Placeable { get; init; } = true;

    public bool Deletable { get; init; } = true;
    public bool Rotatable { get; init; } = true;

    /// <summary>Its scale's x and z can be dragged at a corner handle.</summary>
    public bool Resizable { get; init; }

    /// <summary>Counted among a stage's enemies.</summary>
    public bool IsEnemy { get; init; }

    /// <summary>Counted among a stage's hostages.</summary>
    public bool IsHostage { get; init; }

    /// <summary>Something a snap zone can set off.</summary>
    public bool Activatable { get; init; }
}
