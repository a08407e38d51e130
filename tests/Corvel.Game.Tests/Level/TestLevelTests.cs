/*
 * Checks that the scene "TestLevel" is fit to carry level tests: a tap aimed at either face must
 * reach that face's collider, and the named holder objects must be there. The tap test adds
 * TapProbe to "GameController", and the probe reads the touches that TapObject feeds and keeps
 * what its own cast hit. The holder test taps nothing and only looks objects up by name.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Game.Tests.Level;

public sealed class TestLevelTests : WorldTest
{
    [Theory]
    [InlineData("LeftFace")]
    [InlineData("RightFace")]
    public void A_tap_on_a_face_hits_its_collider_through_the_main_camera(string face)
    {
        TestLevel.Prepare(Tw);
        Tw.World.Scenes.Load("TestLevel");
        var probe = Tw.World.Find("GameController")!.AddComponent<TapProbe>();
        var target = Tw.World.Find(face)!;
        Tw.Step();

        Tw.TapObject(target);

        Assert.Equal(1, probe.Taps);
        Assert.Same(target.GetComponent<BoxCollider>(), probe.Hit);
        Tw.AssertNoErrors();
    }

    [Fact]
    public void The_test_level_has_the_holders_that_framework_tests_fill()
    {
        Tw.World.Resources.AddFolder(TestWorld.ResourceFolder);
        Tw.World.Scenes.Load("TestLevel");

        string[] holders = ["GameController", "Main Camera", "HUD UI Root (2D)", "InventoryManager", "PuzzleItems"];
        Assert.All(holders, name => Assert.NotNull(Tw.World.Find(name)));
        Assert.Same(Tw.World.Find("Main Camera")!.GetComponent<Camera>(), Tw.World.Cameras.Main);
        Assert.Equal(LayerTable.Hud, Tw.World.Find("HUD UI Root (2D)")!.Layer);
    }

    /// <summary>Casts each new touch through the main camera at the layer faces are on, as the level's routing will.</summary>
    private sealed class TapProbe : SceneComponent
    {
        public int Taps { get; private set; }

        public Collider? Hit { get; private set; }

        protected override void Update()
        {
            foreach (var touch in World.Input.Touches)
            {
                // Counts a touch in its first phase alone, so a finger listed again while it is
                // held or lifted adds nothing to Taps.
                if (touch.Phase != TouchPhase.Began) continue;
                Taps++;
                var ray = World.Cameras.Main!.ScreenPointToRay(new Vector3(touch.Position.x, touch.Position.y, 0f));
                // A miss writes null, so Hit speaks for the latest new touch and does not keep an
                // earlier success.
                Hit = World.Physics.Raycast(ray, out var hit, float.PositiveInfinity, World.Layers.GetMask("MainObject")) ? hit.Collider : null;
            }
        }
    }
}
