using Corvel.Engine;

namespace Corvel.Game.Services.Cutscenes;

/// <summary>
/// One argument of an event clip's call: a value of one kind, told by the one kind flag that is set. A plain value
/// is boxed once and kept while it stays the same, so calling a clip again allocates nothing.
/// </summary>
public class EventParam
{
    public bool booleanValue;
    public Color colorValue;
    public float floatValue;
    public int intValue;

    /// <summary>The unsigned 64-bit kind, kept as a float.</summary>
    public float UInt64Value;

    public Vector2 vector2Value;
    public Vector3 vector3Value;
    public Vector4 vector4Value;
    public string? stringValue;
    public EngineObject? objectValue;

    public bool isBoolean;
    public bool isColor;
    public bool isFloat;
    public bool isInt;
    public bool isUInt64;
    public bool isVector2;
    public bool isVector3;
    public bool isVector4;
    public bool isString;
    public bool isObject;

    /// <summary>The timeline tool's note of the type; not read when playing.</summary>
    public string? type;

    private object? boxed;

    /// <summary>Takes the value as the kind of <paramref name="valueType"/>; a null value changes nothing.</summary>
    public void SetValue(object? value, Type? valueType)
    {
        if (value is null) return;
        DisableAllTypeFlags();
        var t = valueType ?? value.GetType();
        if (t == typeof(bool)) (booleanValue, isBoolean) = ((bool)value, true);
        else if (t == typeof(Color)) (colorValue, isColor) = ((Color)value, true);
        else if (t == typeof(float)) (floatValue, isFloat) = ((float)value, true);
        else if (t == typeof(int)) (intValue, isInt) = ((int)value, true);
        else if (t == typeof(ulong)) (UInt64Value, isUInt64) = (Convert.ToSingle(value, System.Globalization.CultureInfo.InvariantCulture), true);
        else if (t == typeof(Vector2)) (vector2Value, isVector2) = ((Vector2)value, true);
        else if (t == typeof(Vector3)) (vector3Value, isVector3) = ((Vector3)value, true);
        else if (t == typeof(Vector4)) (vector4Value, isVector4) = ((Vector4)value, true);
        else if (t == typeof(string)) (stringValue, isString) = ((string)value, true);
        else if (value is EngineObject obj) (objectValue, isObject) = (obj, true);
    }

    /// <summary>The value of the first kind flag set, in the order of the fields; none without one.</summary>
    public object? GetValue()
    {
        if (isBoolean) return Boxed(booleanValue);
        if (isColor) return Boxed(colorValue);
        if (isFloat) return Boxed(floatValue);
        if (isInt) return Boxed(intValue);
        if (isUInt64) return Boxed(UInt64Value);
        if (isVector2) return Boxed(vector2Value);
        if (isVector3) return Boxed(vector3Value);
        if (isVector4) return Boxed(vector4Value);
        if (isString) return stringValue;
        if (isObject) return objectValue;
        return null;
    }

    /// <summary>The type of <see cref="GetValue"/>: float for the unsigned 64-bit kind, an object's own type.</summary>
    public Type? GetParamType()
    {
        if (isBoolean) return typeof(bool);
        if (isColor) return typeof(Color);
        if (isFloat || isUInt64) return typeof(float);
        if (isInt) return typeof(int);
        if (isVector2) return typeof(Vector2);
        if (isVector3) return typeof(Vector3);
        if (isVector4) return typeof(Vector4);
        if (isString) return typeof(string);
        if (isObject) return objectValue?.GetType() ?? typeof(EngineObject);
        return null;
    }

    public void DisableAllTypeFlags() =>
        isBoolean = isColor = isFloat = isInt = isUInt64 = isVector2 = isVector3 = isVector4 = isString = isObject = false;

    private object Boxed<T>(T value) where T : struct, IEquatable<T>
    {
        if (boxed is T kept && kept.Equals(value)) return boxed;
        boxed = value;
        return boxed;
    }
}
