using Corvel.Engine;
using Corvel.Engine.Scripting;
using Corvel.Testing;

namespace Corvel.Engine.Tests.Scripting;

public sealed class GenericNodeTests : IDisposable
{
    private readonly TestWorld tw = new();

    public void Dispose() => tw.Dispose();

    [Theory]
    [InlineData(1, 2, "LessThan LessThanOrEqualTo NotEqualTo")]
    [InlineData(2, 2, "GreaterThanOrEqualTo EqualTo LessThanOrEqualTo")]
    [InlineData(3, 2, "GreaterThan GreaterThanOrEqualTo NotEqualTo")]
    public void Compare_int_sets_every_comparison_that_holds(int a, int b, string expected)
    {
        var node = new CompareInt();
        node.In(a, b);
        var set = new (string Name, bool Value)[]
        {
            ("GreaterThan", node.GreaterThan), ("GreaterThanOrEqualTo", node.GreaterThanOrEqualTo), ("EqualTo", node.EqualTo),
            ("NotEqualTo", node.NotEqualTo), ("LessThanOrEqualTo", node.LessThanOrEqualTo), ("LessThan", node.LessThan),
        }.Where(o => o.Value).Select(o => o.Name);
        Assert.Equal(expected.Split(' ').Order(), set.Order());
    }

    [Theory]
    [InlineData("a", "a", true)]
    [InlineData("a", "A", false)]
    [InlineData("", "", true)]
    public void Compare_string_is_exact(string a, string b, bool same)
    {
        var node = new CompareString();
        node.In(a, b);
        Assert.Equal((same, !same), (node.Same, node.Different));
    }

    [Theory]
    [InlineData("X", "X", false, false, true)]
    [InlineData("X", "Y", false, false, false)]
    [InlineData("X", "Twin", false, true, true)]
    [InlineData("X", "Y", true, false, true)]
    [InlineData("X", "Y", true, true, false)]
    [InlineData(null, null, false, false, true)]
    [InlineData("X", null, false, true, false)]
    [InlineData("X", "Gone", false, false, false)]
    public void Compare_objects_by_identity_or_by_tag_and_name(string? a, string? b, bool byTag, bool byName, bool same)
    {
        var x = tw.Create("X");
        x.Tag = "Box";
        var twin = tw.Create("X");
        var y = tw.Create("Y");
        y.Tag = "Box";
        var gone = tw.Create("Gone");
        tw.World.DestroyImmediate(gone);
        SceneObject? Pick(string? name) => name switch { "X" => x, "Y" => y, "Twin" => twin, "Gone" => gone, _ => null };

        var node = new CompareObjects();
        node.In(Pick(a), Pick(b), byTag, byName, false);
        Assert.Equal((same, !same), (node.Same, node.Different));
    }

    [Fact]
    public void Compare_objects_warns_for_each_missing_operand_when_asked()
    {
        new CompareObjects().In(null, null, false, false, true);
        Assert.Equal(2, tw.Warnings.Count);
    }

    [Fact]
    public void Set_bool_writes_its_target_and_tells_which_input_ran()
    {
        var node = new SetBool();
        node.True(out var value);
        Assert.Equal((true, true, true, false), (value, node.Out, node.SetTrue, node.SetFalse));
        node.False(out value);
        Assert.Equal((false, true, false, true), (value, node.Out, node.SetTrue, node.SetFalse));
    }

    [Theory]
    [InlineData(0f, "TM-", 1)]
    [InlineData(0.1f, "TTTM-", 2)]
    public void Destroy_removes_its_targets_and_ticks_out(float delay, string ticks, int framesUntilGone)
    {
        var a = tw.Create("A");
        var node = new DestroyObjects();
        node.In([a, null], delay);
        Assert.True(node.Out);
        var seen = "";
        var goneAt = -1;
        for (var frame = 1; frame <= ticks.Length; frame++)
        {
            tw.World.Step(1f / 20f);
            if (goneAt < 0 && a.IsDestroyed) goneAt = frame;
            var more = node.WaitOneTick();
            seen += !more ? "-" : node.ObjectsDestroyed ? "M" : "T";
            Assert.False(node.Out);
        }
        Assert.Equal(ticks, seen);
        Assert.Equal(framesUntilGone, goneAt);
    }

    [Fact]
    public void Teleport_unload_and_log_do_their_one_thing()
    {
        var target = tw.Create("Target");
        var destination = tw.Create("Destination");
        destination.Transform.Position = new Vector3(1, 2, 3);
        destination.Transform.Rotation = Quaternion.Euler(0, 90, 0);
        new Teleport().In([target, null], destination, false);
        Assert.Equal(new Vector3(1, 2, 3), target.Transform.Position);
        Assert.Equal(Quaternion.Identity, target.Transform.Rotation);

        new UnloadAssets().In();
        tw.Step();
        Assert.Equal(1, tw.World.Scenes.UnloadUnusedAssetsCount);

        new LogMessage().In("Door: ", ["open", 3], ".");
        Assert.Contains("Door: open, 3.", tw.LogLines);
    }

    public sealed class Lamp : SceneComponent
    {
    }

    [Fact]
    public void Toggle_component_switches_named_components_of_present_targets_then_raises_its_event()
    {
        var a = tw.Create<Lamp>("A");
        var b = tw.Create("B");
        var node = new ToggleComponent();
        var raised = new List<string>();
        node.OffOut += (_, _) => raised.Add("off " + a.Enabled);
        node.ToggleOut += (_, _) => raised.Add("toggle " + a.Enabled);

        node.TurnOff([a.SceneObject, null, b], ["Lamp", "NoSuchComponent"]);
        node.Toggle([a.SceneObject], ["Lamp"]);
        Assert.Equal(["off False", "toggle True"], raised);
        Assert.True(node.Out);
    }
}
