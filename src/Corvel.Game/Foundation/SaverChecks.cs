namespace Corvel.Game;

/// <summary>
/// The two checks every saver makes: that a record handed to it is of its own class, and that its object carries
/// the component it works on. Both report and give none, and the saver then changes nothing.
/// </summary>
internal static class SaverChecks
{
    /// <summary>The record as <typeparamref name="T"/>; a record of another class, or none, is reported and gives none.</summary>
    public static T? OwnRecord<T>(SaveableComponent saver, SaveableComponent.ComponentSaveBase? record)
        where T : SaveableComponent.ComponentSaveBase
    {
        if (record is T own) return own;
        KLDebug.Assert(false, $"{saver.GetType().Name} on '{saver.Name}' was handed a {record?.GetType().Name ?? "missing"} record, "
            + $"not a {typeof(T).Name}; it keeps its state.");
        return null;
    }

    /// <summary>The first <typeparamref name="T"/> on the saver's object; without one it is reported and gives none.</summary>
    public static T? Target<T>(SaveableComponent saver) where T : class
    {
        var target = saver.GetComponent<T>();
        if (target is null) KLDebug.Assert(false, $"{saver.GetType().Name} on '{saver.Name}' finds no {typeof(T).Name} on its object; add one, or remove the saver.");
        return target;
    }
}
