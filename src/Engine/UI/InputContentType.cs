namespace Engine.UI;

/// <summary>What an input field accepts.</summary>
public enum InputContentType
{
    Standard = 0,

    /// <summary>Digits, with a minus sign only in front.</summary>
    IntegerNumber = 1,
}
