namespace Corvel.Engine;

/// <summary>
/// The characters typed this frame, read from the keys pressed: letters (upper case with a shift key held),
/// digits, space, and '\b' for backspace. Text fields of both the GUI and the widget toolkit type through it.
/// </summary>
internal static class TypedCharacters
{
    public static void Collect(InputSource input, List<char> into)
    {
        into.Clear();
        if (input.GetKeyDown(KeyCode.Backspace)) into.Add('\b');
        if (input.GetKeyDown(KeyCode.Space)) into.Add(' ');
        for (var k = KeyCode.Alpha0; k <= KeyCode.Alpha9; k++)
        {
            if (input.GetKeyDown(k)) into.Add((char)('0' + (k - KeyCode.Alpha0)));
        }
        var shift = input.GetKey(KeyCode.LeftShift) || input.GetKey(KeyCode.RightShift);
        for (var k = KeyCode.A; k <= KeyCode.Z; k++)
        {
            if (input.GetKeyDown(k)) into.Add((char)((shift ? 'A' : 'a') + (k - KeyCode.A)));
        }
    }
}
