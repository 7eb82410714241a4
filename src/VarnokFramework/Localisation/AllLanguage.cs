namespace VarnokFramework.Localisation;

/// <summary>The languages the game knows; the names are stored in the settings store and name the table folders.</summary>
public enum AllLanguage
{
    Unknown = 0,
    English = 1,
    Spanish = 2,
    Indonesian = 3,
    Portuguese = 4,
    French = 5,
    Vietnamese = 6,
    Malaysia = 7,
    German = 8,
    Japanese = 9,
}
