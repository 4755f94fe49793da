namespace Parcel.Engine.Input;

/// <summary>
/// Keyboard keys the engine knows by name (the command line's --press uses these names). Replay files hold keys by
/// these numbers: a new key goes at the end.
/// </summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Enter, Escape, Tab, Backspace,
    Left, Right, Up, Down,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
}

/// <summary>The names of <see cref="Key"/> as the command line writes them.</summary>
public static class KeyNames
{
    /// <summary>Parses a key by its name ("C", "Space", "F3", "1"), ignoring case.</summary>
    public static bool TryParse(string text, out Key key)
    {
        key = Key.None;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var t = text.Trim();
        if (t.Length == 1 && char.IsDigit(t[0])) t = "Alpha" + t;
        // Names only: the enum parser would also take numbers ("12" is L) and lists ("A, B").
        if (!char.IsAsciiLetter(t[0]) || !t.All(char.IsAsciiLetterOrDigit)) return false;
        return Enum.TryParse(t, ignoreCase: true, out key) && key != Key.None && Enum.IsDefined(key);
    }
}
