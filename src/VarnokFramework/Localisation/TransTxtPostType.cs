namespace VarnokFramework.Localisation;

/// <summary>The case change a translating widget applies to its looked-up text.</summary>
public enum TransTxtPostType
{
    None = 0,
    ToUpper = 1,
    ToLower = 2,

    /// <summary>The first character in upper case, the rest unchanged.</summary>
    Capital1st = 3,

    /// <summary>The first character in upper case only when it is a lowercase ASCII letter.</summary>
    Capital1stAny = 4,
}
