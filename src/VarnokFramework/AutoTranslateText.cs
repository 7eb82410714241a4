namespace VarnokFramework;

/// <summary>Translates the text widget on its object by key.</summary>
public sealed class AutoTranslateText : AutoTranslateBase;
