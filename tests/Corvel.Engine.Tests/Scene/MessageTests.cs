/*
 * Pins down how SendMessage and BroadcastMessage pick methods by name and fit the argument to the
 * parameter. Each test builds objects in the test world Tw, adds some of the small receiver
 * components nested at the end, sends a message under its string name and reads back what the
 * receivers stored. A TouchRecord is passed by reference, so what one receiver writes in it is
 * seen by the next one and by the sender. Where a mismatch must be silent, the test also asserts
 * that no error was logged.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Engine.Tests.Scene;

public sealed class MessageTests : WorldTest
{
    [Fact]
    public void A_message_reaches_every_receiver_on_the_object_including_disabled_ones()
    {
        var obj = Tw.Create("Item");
        var a = obj.AddComponent<TouchReceiver>();
        var b = obj.AddComponent<TouchReceiver>();
        b.Enabled = false;
        obj.AddComponent<Silent>();
        var touch = new TouchRecord();
        obj.SendMessage("TouchStart", touch);
        // Both deliveries count on the one shared record: a and the disabled b add one each, and
        // Silent, which has no TouchStart, adds nothing.
        Assert.Equal(2, touch.Visits);
        Assert.Same(touch, a.Last);
        Assert.Same(touch, b.Last);
    }

    [Fact]
    public void Receivers_may_change_the_argument_and_the_sender_sees_it()
    {
        var obj = Tw.Create("Item");
        obj.AddComponent<TouchReceiver>();
        var touch = new TouchRecord();
        obj.SendMessage("TouchStart", touch);
        Assert.True(touch.Claimed);
    }

    /// <summary>
    /// The fraction is cut off toward zero, not floored, so -2.7 arrives as -2. 2147483520 is the
    /// largest float below 2^31 and still converts; 3e9, NaN and negative infinity have no int, so
    /// the method is not called and Index keeps its initial -1.
    /// </summary>
    [Theory]
    [InlineData(2.0f, 2)]
    [InlineData(3.9f, 3)]
    [InlineData(-2.7f, -2)]
    [InlineData(2147483520f, 2147483520)]
    [InlineData(3e9f, -1)]
    [InlineData(float.NaN, -1)]
    [InlineData(float.NegativeInfinity, -1)]
    public void A_float_reaches_a_receiver_that_takes_an_int_as_its_integer_part_and_none_beyond_the_int_range(float sent, int received)
    {
        var obj = Tw.Create("Dial");
        var r = obj.AddComponent<IndexReceiver>();
        obj.SendMessage("AITouchMove", sent);
        Assert.Equal(received, r.Index);
    }

    [Fact]
    public void A_float_reaches_float_double_and_object_receivers_alike_and_skips_one_that_takes_another_kind()
    {
        var obj = Tw.Create("Clip target");
        var f = obj.AddComponent<ValueReceiver>();
        var o = obj.AddComponent<ObjectReceiver>();
        var touch = obj.AddComponent<TouchReceiver>();
        obj.SendMessage("SetValue", 0.25f);
        obj.SendMessage("TouchStart", 0.5f);
        // Precise is 0.25 because the second message, 0.5, reached the double overload, which
        // halves it. TouchReceiver has a TouchStart too, but a float is no TouchRecord, so it is
        // passed over without an error.
        Assert.Equal((0.25f, 0.25, (object)0.25f), (f.Value, f.Precise, o.Last));
        Assert.Null(touch.Last);
        Tw.AssertNoErrors();
    }

    [Fact]
    public void The_most_derived_class_that_declares_a_message_decides_alone_which_of_its_methods_take_it()
    {
        var obj = Tw.Create("Lever");
        var lever = obj.AddComponent<DerivedLever>();
        obj.SendMessage("Pull", 3);
        obj.SendMessage("Pull");
        obj.SendMessage("Push", 4);
        obj.SendMessage("Push");

        // DerivedLever declares only Pull(), and that hides the inherited Pull(int): the 3 is
        // dropped and Pull() runs both times. It declares no Push, so the search goes on to
        // BaseLever, where 4 picks Push(int) and the bare message picks Push().
        Assert.Equal(["derived Pull()", "derived Pull()", "base Push(4)", "base Push()"], lever.Heard);
        Tw.AssertNoErrors();
    }

    [Fact]
    public void No_receiver_and_a_missing_argument_are_no_error()
    {
        var obj = Tw.Create("Item");
        var r = obj.AddComponent<TouchReceiver>();
        obj.SendMessage("NobodyListens");
        obj.SendMessage("AITouchStart");
        obj.SendMessage("TouchStart");
        // AITouchStart takes no parameter and runs; TouchStart needs a record, so the message
        // without one skips it and Last stays null.
        Assert.Equal(1, r.NoArgumentCalls);
        Assert.Null(r.Last);
        Tw.AssertNoErrors();
    }

    [Fact]
    public void An_object_found_without_a_receiver_gets_the_message_once_a_component_that_takes_it_is_added()
    {
        var obj = Tw.Create("Item");
        obj.AddComponent<Silent>();
        var touch = new TouchRecord();
        obj.SendMessage("TouchStart", touch);
        // The repeated miss matters: whatever the first send learned about this object must not
        // hide a receiver added later.
        obj.SendMessage("TouchStart", touch);
        Assert.Equal(0, touch.Visits);

        var late = obj.AddComponent<TouchReceiver>();
        obj.SendMessage("TouchStart", touch);
        Assert.Equal(1, touch.Visits);
        Tw.World.DestroyImmediate(late);
        obj.SendMessage("TouchStart", touch);
        Assert.Equal(1, touch.Visits);
        obj.AddComponent<TouchReceiver>();
        // This delivery raises the other record from 10 to 11 and leaves touch at 1.
        obj.SendMessage("TouchStart", new TouchRecord { Visits = 10 });
        // The name is put together at run time, so it is another string instance than the literal
        // and must be matched by its text.
        obj.SendMessage(string.Concat("Touch", "Start"), touch);
        Assert.Equal(2, touch.Visits);
    }

    [Fact]
    public void A_broadcast_reaches_active_descendants_only()
    {
        var root = Tw.Create("Root");
        var child = Tw.Create("Child", root);
        var hidden = Tw.Create("Hidden", root);
        var rRoot = root.AddComponent<TouchReceiver>();
        var rChild = child.AddComponent<TouchReceiver>();
        var rHidden = hidden.AddComponent<TouchReceiver>();
        // Only the object is inactive; the receiver on it stays enabled. That is enough for the
        // broadcast to leave it out, whereas a disabled component on an active object still gets a
        // message.
        hidden.SetActive(false);
        root.BroadcastMessage("TouchStart", new TouchRecord());
        Assert.NotNull(rRoot.Last);
        Assert.NotNull(rChild.Last);
        Assert.Null(rHidden.Last);
    }

    [Fact]
    public void A_throwing_receiver_is_logged_and_the_others_still_receive()
    {
        var obj = Tw.Create("Item");
        obj.AddComponent<ThrowingReceiver>();
        var r = obj.AddComponent<TouchReceiver>();
        obj.SendMessage("TouchStart", new TouchRecord());
        Assert.NotNull(r.Last);
        // The exception ends as one logged error and does not leave SendMessage, or the test would
        // stop before these asserts.
        Assert.Single(Tw.Errors);
    }

    public sealed class TouchRecord
    {
        public int Visits;
        public bool Claimed;
    }

    private sealed class TouchReceiver : SceneComponent
    {
        public TouchRecord? Last;
        public int NoArgumentCalls;

        /// <summary>
        /// Private on purpose for these tests: messages find methods that are not public as well.
        /// </summary>
        private void TouchStart(TouchRecord touch)
        {
            Last = touch;
            touch.Visits++;
            touch.Claimed = true;
        }

        private void AITouchStart() => NoArgumentCalls++;
    }

    private sealed class IndexReceiver : SceneComponent
    {
        public int Index = -1;

        public void AITouchMove(int index) => Index = index;
    }

    private sealed class ValueReceiver : SceneComponent
    {
        public float Value;
        public double Precise;

        public void SetValue(float value) => Value = value;

        public void TouchStart(double value) => Precise = value / 2;
    }

    private sealed class ObjectReceiver : SceneComponent
    {
        public object? Last;

        public void SetValue(object value) => Last = value;
    }

    private sealed class ThrowingReceiver : SceneComponent
    {
        public void TouchStart(TouchRecord touch) => throw new InvalidOperationException(touch.ToString());
    }

    private sealed class Silent : SceneComponent
    {
    }

    private class BaseLever : SceneComponent
    {
        public readonly List<string> Heard = new();

        public void Pull(int times) => Heard.Add($"base Pull({times})");

        public void Push(int times) => Heard.Add($"base Push({times})");

        public void Push() => Heard.Add("base Push()");
    }

    private sealed class DerivedLever : BaseLever
    {
        public void Pull() => Heard.Add("derived Pull()");
    }
}
