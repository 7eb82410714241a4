namespace VarnokFramework;

/// <summary>Translates a rich text by key. The engine draws rich and plain texts with the one text widget.</summary>
public sealed class AutoTranslateRichText : AutoTranslateBase;
