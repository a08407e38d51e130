/*
 * Checks the two data holders behind clips: EventParam, which carries one argument of an event
 * call, and the custom properties of a CurveClip. Both are used directly, with no world or
 * timeline. The tests write a value, overwrite or clear it, and read it back.
 */
using Corvel.Engine;
using Corvel.Game.Services.Cutscenes;

namespace Corvel.Game.Tests.Services.Cutscenes;

public sealed class CutsceneDataTests
{
    /// <summary>
    /// Each row holds the value and type passed in, then the value and type expected back. They
    /// differ only for ulong, which comes back as a float: 9UL reads as 9f.
    /// </summary>
    public static TheoryData<object, Type, object, Type> Kinds => new()
    {
        { true, typeof(bool), true, typeof(bool) },
        { new Color(0.1f, 0.2f, 0.3f), typeof(Color), new Color(0.1f, 0.2f, 0.3f), typeof(Color) },
        { 2.5f, typeof(float), 2.5f, typeof(float) },
        { 7, typeof(int), 7, typeof(int) },
        { 9UL, typeof(ulong), 9f, typeof(float) },
        { new Vector2(1f, 2f), typeof(Vector2), new Vector2(1f, 2f), typeof(Vector2) },
        { new Vector3(1f, 2f, 3f), typeof(Vector3), new Vector3(1f, 2f, 3f), typeof(Vector3) },
        { new Vector4(1f, 2f, 3f, 4f), typeof(Vector4), new Vector4(1f, 2f, 3f, 4f), typeof(Vector4) },
        { "line", typeof(string), "line", typeof(string) },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void An_argument_keeps_one_kind_and_gives_its_value_and_type_back(object value, Type type, object expected, Type expectedType)
    {
        var p = new EventParam();
        // An earlier string shows that setting a new kind switches the old one off.
        p.SetValue("earlier", typeof(string));
        p.SetValue(value, type);
        Assert.Equal(expected, p.GetValue());
        Assert.Equal(expectedType, p.GetParamType());
        // Two reads give the same object, so a value type is not boxed anew on each call.
        Assert.Same(p.GetValue(), p.GetValue());

        // A null leaves the stored value alone; clearing takes DisableAllTypeFlags.
        p.SetValue(null, type);
        Assert.Equal(expected, p.GetValue());
        p.DisableAllTypeFlags();
        Assert.Null(p.GetValue());
        Assert.Null(p.GetParamType());
    }

    [Fact]
    public void An_object_argument_gives_the_objects_own_type_and_a_changed_field_gives_the_new_value()
    {
        var clip = new AnimationClip("Wave");
        var p = new EventParam();
        p.SetValue(clip, typeof(EngineObject));
        Assert.Same(clip, p.GetValue());
        // The type comes from the object held, not from the declared type passed in.
        Assert.Equal(typeof(AnimationClip), p.GetParamType());

        var f = new EventParam { isFloat = true, floatValue = 1f };
        // Reading before the change matters: a value kept from this read must not be given out
        // after the field changes.
        Assert.Equal(1f, f.GetValue());
        f.floatValue = 2f;
        Assert.Equal(2f, f.GetValue());
    }

    [Fact]
    public void Custom_properties_match_names_exactly_first_one_winning_and_a_bool_on_an_object_property_gets_a_store_of_its_own()
    {
        var curve = new Curve();
        var clip = new CurveClip();
        clip.SetCustomProperty("overrideCurve", curve);
        clip.SetCustomProperty("overridecurve", null);
        Assert.Same(curve, clip.GetCustomProperty("overrideCurve"));
        Assert.Null(clip.GetCustomProperty("OverrideCurve"));
        Assert.True(clip.DoesPropertyExist("overridecurve"));

        Assert.False(clip.GetCustomBool("overrideCurve"));
        clip.SetCustomBool("overrideCurve", true);
        clip.SetCustomBool("saveAnim", false);
        Assert.True(clip.GetCustomBool("overrideCurve"));
        Assert.Same(curve, clip.GetCustomProperty("overrideCurve"));
        // Four writes leave three entries, because the bool under overrideCurve adds none beside
        // the curve already there.
        Assert.Equal(3, clip.customProperties.Length);
        Assert.False(clip.GetCustomBool("saveAnim"));

        clip.ClearCustomProperties();
        Assert.False(clip.DoesPropertyExist("saveAnim"));
    }
}
