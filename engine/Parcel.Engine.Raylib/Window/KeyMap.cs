/*
 * Pairs engine keys with raylib's in a table built once; WindowDevice.ReadInput walks it each
 * frame, so a key without a pair here is not reported from the window.
 */
using Parcel.Engine.Input;
using RL = Raylib_cs;

namespace Parcel.Engine.Raylib.Window;

/// <summary>Maps the engine's keys to raylib's.</summary>
static class KeyMap
{
    public static readonly (Key key, RL.KeyboardKey rl)[] All = Build();

    static (Key, RL.KeyboardKey)[] Build()
    {
        var list = new List<(Key, RL.KeyboardKey)>();
        // Both enums must number the letters consecutively: Key.C is 2 past Key.A, so it pairs
        // with KeyboardKey.A + 2, raylib's C.
        for (var k = Key.A; k <= Key.Z; k++) list.Add((k, RL.KeyboardKey.A + (k - Key.A)));
        for (var k = Key.Alpha0; k <= Key.Alpha9; k++) list.Add((k, RL.KeyboardKey.Zero + (k - Key.Alpha0)));
        // Includes F11, which WindowSettings reads to switch full screen.
        for (var k = Key.F1; k <= Key.F12; k++) list.Add((k, RL.KeyboardKey.F1 + (k - Key.F1)));
        // Paired by name, so these do not depend on either enum's numbering.
        list.AddRange(new (Key, RL.KeyboardKey)[]
        {
            (Key.Space, RL.KeyboardKey.Space), (Key.Enter, RL.KeyboardKey.Enter), (Key.Escape, RL.KeyboardKey.Escape),
            (Key.Tab, RL.KeyboardKey.Tab), (Key.Backspace, RL.KeyboardKey.Backspace),
            (Key.Left, RL.KeyboardKey.Left), (Key.Right, RL.KeyboardKey.Right), (Key.Up, RL.KeyboardKey.Up), (Key.Down, RL.KeyboardKey.Down),
            (Key.LeftShift, RL.KeyboardKey.LeftShift), (Key.RightShift, RL.KeyboardKey.RightShift),
            (Key.LeftControl, RL.KeyboardKey.LeftControl), (Key.RightControl, RL.KeyboardKey.RightControl),
            (Key.LeftAlt, RL.KeyboardKey.LeftAlt), (Key.RightAlt, RL.KeyboardKey.RightAlt),
        });
        return list.ToArray();
    }
}
