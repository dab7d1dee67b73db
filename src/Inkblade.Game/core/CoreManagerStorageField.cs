/*
 * Pairs one manager kind with its template, which may be null.
 */
using Inkblade.Engine.Content;

namespace Inkblade.Game.Core;

public sealed class CoreManagerStorageField
{
    public CoreManagerType Type;
    public Template? NodeTemplate;
}
