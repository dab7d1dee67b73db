namespace Inkblade.Engine.Core;

/// <summary>A handle that tells whether it has been disposed, so an owner can drop it once it is spent.</summary>
public interface IDisposalState
{
    bool IsDisposed { get; }
}
