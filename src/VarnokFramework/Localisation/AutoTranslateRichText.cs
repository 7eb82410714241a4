using Engine.Templates;

namespace VarnokFramework.Localisation;

/// <summary>Translates a rich text by key. The engine draws rich and plain texts with the one text widget.</summary>
[ComponentName("VarnokFramework.AutoTranslateRichText")]
public sealed class AutoTranslateRichText : AutoTranslateBase;
