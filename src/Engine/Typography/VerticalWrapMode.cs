namespace Engine.Typography;

/// <summary>What lines below the rectangle do.</summary>
public enum VerticalWrapMode
{
    Truncate = 0,
    Overflow = 1,
}
