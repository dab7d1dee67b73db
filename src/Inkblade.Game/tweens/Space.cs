namespace MTweens;

/// <summary>Which of a node's transforms a target kind writes.</summary>
public enum Space
{
    World = 0,
    Local = 1,
}
