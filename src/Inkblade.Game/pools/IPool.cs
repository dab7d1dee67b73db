namespace MLPoolManager;

/// <summary>A pool of idle items, identified by a string, kept between the limits of its settings.</summary>
public interface IPool
{
    string Identifier { get; set; }
    PoolSettings Settings { get; }
    void Clear();
    void Reset();
    void Update();

    /// <summary>Idle items held now.</summary>
    int Count { get; }
}
