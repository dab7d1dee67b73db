/*
 * Pairs a manager kind with its template, for ResourceStorage to index by Type.
 */
using Inkblade.Engine.Content;

namespace Inkblade.Game.Core;

public sealed class ManagerStorageField
{
    public ManagerType Type;
    public Template? NodeTemplate;
}
