namespace Engine.InputSystem;

/// <summary>The buttons of a mouse. The left one is the single touch of the interface.</summary>
public enum PointerButton
{
    Left = 0,
    Right = 1,
    Middle = 2,

    /// <summary>The extra buttons some mice have on their side.</summary>
    Side = 3,
    Extra = 4,
    Forward = 5,
    Back = 6,
}
