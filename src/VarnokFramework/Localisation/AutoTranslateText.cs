using Engine.Templates;

namespace VarnokFramework.Localisation;

/// <summary>Translates the text widget on its object by key.</summary>
[ComponentName("VarnokFramework.AutoTranslateText")]
public sealed class AutoTranslateText : AutoTranslateBase;
