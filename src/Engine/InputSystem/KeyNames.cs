using System.Text;

namespace Engine.InputSystem;

/// <summary>Readable names of keys and pointer buttons: "A", "7", "F11", "Left Shift", "Keypad 5", "Page Up".</summary>
public static class KeyNames
{
    private static readonly string[] s_names = BuildNames();

    public static string Of(Key key) => (uint)key < (uint)s_names.Length ? s_names[(int)key] : key.ToString();

    public static string Of(PointerButton button) => button.ToString();

    private static string[] BuildNames()
    {
        Key[] keys = Enum.GetValues<Key>();
        string[] names = new string[keys.Length];
        foreach (Key key in keys)
        {
            names[(int)key] = key is >= Key.D0 and <= Key.D9 ? ((char)('0' + (key - Key.D0))).ToString() : Spaced(key.ToString());
        }

        return names;
    }

    /// <summary>A space before each capital or digit that follows a small letter: "KeypadAdd" is "Keypad Add".</summary>
    private static string Spaced(string name)
    {
        var builder = new StringBuilder(name.Length + 4);
        for (int i = 0; i < name.Length; i++)
        {
            if (i > 0 && char.IsLower(name[i - 1]) && (char.IsUpper(name[i]) || char.IsDigit(name[i])))
            {
                builder.Append(' ');
            }

            builder.Append(name[i]);
        }

        return builder.ToString();
    }
}
