/*
 * Pairs one shared template kind with its template, which may be null.
 */
using Inkblade.Engine.Content;

namespace Inkblade.Game.Core;

public sealed class CommonTemplateStorageField
{
    public CommonTemplateType Type;
    public Template? NodeTemplate;
}
