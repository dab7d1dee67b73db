namespace InternalSingleton;

/// <summary>A component that may register itself as the one instance of its type.</summary>
public interface ISceneSingleton
{
    bool IsSingletonObject();
}
