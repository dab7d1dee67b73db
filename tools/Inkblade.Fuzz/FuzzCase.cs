namespace Inkblade.Fuzz;

/// <summary>One mutation: which file (content-relative, or the remote configuration), how, and where in it.</summary>
public sealed record FuzzCase(int Number, int Seed, string Target, bool IsRemote, string Mutation, string Where, int StartLevel)
{
    public override string ToString() => $"#{Number} {Mutation} {(IsRemote ? "remote:" : "")}{Target} {Where} (level {StartLevel})";
}
