namespace MLPoolManager;

/// <summary>Told when it goes back into its pool and when it is handed out again.</summary>
public interface IPoolable
{
    void OnBeforePush();
    void OnAfterPop();
}
