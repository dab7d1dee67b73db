/*
 * Tells how an AssetOperation ended; one released before it completes stays at None.
 */
namespace Inkblade.Engine.Content;

public enum AssetOperationStatus
{
    None = 0,
    Succeeded = 1,
    Failed = 2,
}
