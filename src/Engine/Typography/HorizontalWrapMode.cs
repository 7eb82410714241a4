namespace Engine.Typography;

/// <summary>What a line wider than the rectangle does.</summary>
public enum HorizontalWrapMode
{
    Wrap = 0,
    Overflow = 1,
}
