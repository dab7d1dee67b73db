using System.Diagnostics.CodeAnalysis;

namespace Inkblade.Engine.Core;

public static class EngineObjectExtensions
{
    /// <summary>The one test for "is there an object": a destroyed object counts as none.</summary>
    public static bool IsAlive([NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>The object itself when alive, else null; handy with ?. chains.</summary>
    public static T? OrNull<T>(this T? obj) where T : EngineObject => obj.IsAlive() ? obj : null;
}
