namespace Corvel.Engine;

/// <summary>
/// The characters typed this frame. A frame with typed text (<see cref="InputSource.InputString"/>) types that
/// text, whatever its script; a platform that reports only keys types letters (upper case with a shift key held),
/// digits, space, and '\b' for backspace from the keys pressed. Text fields of both the GUI and the widget toolkit
/// type through it.
/// </summary>
internal static class TypedCharacters
{
    public static void Collect(InputSource input, List<char> into)
    {
        into.Clear();
        // A platform that types text reports the keys behind it too; the text alone counts, or each would type twice.
        var text = input.InputString;
        if (text.Length > 0)
        {
            foreach (var ch in text) into.Add(ch);
            return;
        }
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
