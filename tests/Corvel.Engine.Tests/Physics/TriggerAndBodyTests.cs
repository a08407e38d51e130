/*
 * Checks trigger contacts and rigid body motion by stepping frames and reading results. Volume
 * builds a trigger box at the origin and a mover with a body, each carrying a Journal that writes
 * its contacts into the shared list. The tests place the mover, step, and compare lines that begin
 * with the frame number, so adding or removing a step shifts the expected text. The motion test
 * instead compares velocities and positions with worked values.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Engine.Tests.Physics;

public sealed class TriggerAndBodyTests : WorldTest
{
    /// <summary>
    /// Both Journal components write here, so the list also shows which of the two objects was told
    /// first.
    /// </summary>
    private readonly List<string> journal = new();

    public TriggerAndBodyTests()
    {
        // One fixed step per frame, so each frame's contacts are that frame's step.
        Tw.Time.FixedDeltaTime = Tw.Time.FrameLength;
    }

    [Fact]
    public void Enter_stay_and_exit_reach_both_objects_in_the_frames_of_the_overlap()
    {
        var (volume, mover) = Volume();
        mover.Transform.Position = new Vector3(-3, 0, 0);
        Tw.Step(); // frame 1: apart
        mover.Transform.Position = new Vector3(-1.2f, 0, 0); // the sphere's edge is 0.2 inside the box
        Tw.Step(); // 2: enter
        Tw.Step(); // 3: stay
        mover.Transform.Position = new Vector3(0, 0, 0);
        Tw.Step(); // 4: stay
        // The sphere's edge is now at 1.1, just outside the box, which ends at 1.
        mover.Transform.Position = new Vector3(1.6f, 0, 0);
        Tw.Step(); // 5: exit
        Tw.Step(); // 6: nothing
        Assert.Equal(
        [
            "2 Volume Enter Mover", "2 Mover Enter Volume",
            "3 Volume Stay Mover", "3 Mover Stay Volume",
            "4 Volume Stay Mover", "4 Mover Stay Volume",
            "5 Volume Exit Mover", "5 Mover Exit Volume",
        ], journal);
        Assert.True(volume.IsTrigger);
    }

    [Fact]
    public void A_body_moving_through_the_volume_reports_in_the_steps_it_overlaps()
    {
        var (_, mover) = Volume();
        var body = mover.SceneObject.GetComponent<Rigidbody>()!;
        mover.Transform.Position = new Vector3(-3, 0, 0);
        // The frame length is thus 1/30 s.
        body.Velocity = new Vector3(30, 0, 0); // one unit per frame
        Tw.Step(7);
        // Positions after each step: -2, -1, 0, 1, 2, 3, 4; the sphere (radius 0.5) meets the box (±1) from -1 to 1.
        Assert.Equal(["2 Volume Enter Mover", "3 Volume Stay Mover", "4 Volume Stay Mover", "5 Volume Exit Mover"],
            journal.Where(j => j.Contains("Volume ")));
    }

    [Fact]
    public void Without_a_rigid_body_on_either_side_there_is_no_contact()
    {
        var (_, mover) = Volume();
        // The trigger has no body of its own, so removing the mover's leaves the pair without one.
        Tw.World.DestroyImmediate(mover.SceneObject.GetComponent<Rigidbody>());
        mover.Transform.Position = Vector3.Zero;
        Tw.Step(2);
        Assert.Empty(journal);
    }

    [Fact]
    public void Switching_a_collider_off_inside_the_volume_ends_the_contact_and_a_turned_box_is_exact()
    {
        var (volume, mover) = Volume();
        mover.Transform.Position = Vector3.Zero;
        Tw.Step();
        // The sphere has not moved, yet switching it off has to produce the exit for both objects
        // in the next step.
        mover.Enabled = false;
        Tw.Step();
        Assert.Equal(["1 Volume Enter Mover", "1 Mover Enter Volume", "2 Volume Exit Mover", "2 Mover Exit Volume"], journal);

        // Turned 45 degrees about z, the box's bounds reach 1.414 on x and y, but its face towards (1, 1) lies
        // 0.2 short of the sphere at (1.2, 1.2): the bounds overlap and the shapes do not.
        journal.Clear();
        mover.Enabled = true;
        volume.Transform.Rotation = Quaternion.Euler(0, 0, 45);
        mover.Transform.Position = new Vector3(1.2f, 1.2f, 0);
        Tw.Step();
        Assert.Empty(journal);
        // The centre is now 1.414 from the origin and the face 1 away, so the gap of 0.414 is less
        // than the radius 0.5. The frame count runs on after the journal is cleared, hence frame
        // 4.
        mover.Transform.Position = new Vector3(1.0f, 1.0f, 0);
        Tw.Step();
        Assert.Equal("4 Volume Enter Mover", journal[0]);
    }

    [Theory]
    [InlineData("sphere")]
    [InlineData("capsule")]
    [InlineData("box")]
    public void Each_shape_enters_a_trigger_box(string shape)
    {
        var (_, mover) = Volume(shape);
        // A first frame far away makes the entry fall in frame 2. At x = 1.3 a half-width of 0.5
        // reaches 0.8, inside the box.
        mover.Transform.Position = new Vector3(5, 5, 5);
        Tw.Step();
        mover.Transform.Position = new Vector3(1.3f, 0, 0);
        Tw.Step();
        Assert.Contains("2 Volume Enter Mover", journal);
    }

    [Fact]
    public void Gravity_forces_and_spin_move_a_body_in_the_fixed_step()
    {
        // Replaces the constructor's step length so that the loop's 0.02 s frames hold one fixed
        // step each, 50 steps or one second in all.
        Tw.Time.FixedDeltaTime = 0.02f;
        var falling = Tw.Create<Rigidbody>("Falling");
        var pushed = Tw.Create<Rigidbody>("Pushed");
        pushed.UseGravity = false;
        pushed.Mass = 2f;
        pushed.AngularDrag = 0f;
        pushed.AngularVelocity = new Vector3(0, MathF.PI, 0);
        pushed.AddForce(new Vector3(10, 0, 0));
        var still = Tw.Create<Rigidbody>("Still");
        still.IsKinematic = true;
        still.Velocity = Vector3.One;

        for (var i = 0; i < 50; i++) Tw.World.Step(0.02f); // one fixed step each

        MathAssert.Near(-9.81f, falling.Velocity.y, 1e-4f);
        // Velocity is updated before position, so step n moves the body by g * dt * dt * n. The
        // steps sum to 50 * 51 / 2 = 1275, which gives about -5.003, not the -4.905 of the
        // continuous formula.
        MathAssert.Near(-9.81f * 0.02f * 0.02f * (50 * 51 / 2), falling.Transform.Position.y, 1e-3f);
        MathAssert.Near(new Vector3(0.1f, 0, 0), pushed.Velocity, 1e-6f); // the force acted for one step: 10 N on 2 kg for 0.02 s
        MathAssert.Near(0.1f, pushed.Transform.Position.x, 1e-4f);
        // Pi radians per second for one second is a half turn; angular drag was set to 0 so that
        // nothing slows it.
        MathAssert.SameRotation(Quaternion.Euler(0, 180, 0), pushed.Transform.Rotation, 0.05f);
        // A kinematic body is moved neither by gravity nor by its own velocity.
        Assert.Equal(Vector3.Zero, still.Transform.Position);
    }

    /// <summary>
    /// The box spans -1 to 1 on each axis and the mover waits at x = -5, clear of it. Gravity is
    /// off, so the mover stays where a test puts it unless given a velocity.
    /// </summary>
    private (BoxCollider Volume, Collider Mover) Volume(string shape = "sphere")
    {
        var volume = Tw.Create<BoxCollider>("Volume");
        volume.Size = new Vector3(2, 2, 2);
        volume.IsTrigger = true;
        volume.SceneObject.AddComponent<Journal>().Init(journal, Tw.World);
        var mover = Tw.Create("Mover");
        Collider c = shape switch
        {
            "capsule" => mover.AddComponent<CapsuleCollider>(),
            "box" => mover.AddComponent<BoxCollider>(),
            _ => mover.AddComponent<SphereCollider>(),
        };
        mover.AddComponent<Rigidbody>().UseGravity = false;
        mover.AddComponent<Journal>().Init(journal, Tw.World);
        mover.Transform.Position = new Vector3(-5, 0, 0);
        return (volume, c);
    }

    /// <summary>
    /// Init has to run before the first contact, as lines and world are null until then.
    /// </summary>
    private sealed class Journal : SceneComponent, ITriggerListener
    {
        private List<string> lines = null!;
        private World world = null!;

        public void Init(List<string> into, World w)
        {
            lines = into;
            world = w;
        }

        public void OnTriggerEnter(Collider other) => Write("Enter", other);

        public void OnTriggerStay(Collider other) => Write("Stay", other);

        public void OnTriggerExit(Collider other) => Write("Exit", other);

        /// <summary>
        /// Writes the frame, its own name, the event and the other's name, as in "2 Volume Enter
        /// Mover".
        /// </summary>
        private void Write(string what, Collider other) => lines.Add($"{world.Time.FrameCount} {Name} {what} {other.Name}");
    }
}
