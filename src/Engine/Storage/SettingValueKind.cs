/*
 * Tags each stored setting's type; reading it as another kind gives the default.
 */
namespace Engine.Storage;

public enum SettingValueKind
{
    Int = 0,
    Float = 1,
    String = 2,
}
