using Inkblade.Engine.Core;

// Two components with one short name, so content must spell the full name.
namespace Inkblade.Engine.Tests.Content.First
{
    public sealed class ProbeDuplicate : Component { }
}

namespace Inkblade.Engine.Tests.Content.Second
{
    public sealed class ProbeDuplicate : Component { }
}
