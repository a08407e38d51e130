/*
 * Follows a tap from input to picked object. The constructor builds a scene whose camera looks
 * straight at a target, with other colliders along the same line of sight. A test sets the
 * Picker's mask and taps the target; during the stepped frames the Picker turns the press into a
 * camera ray, casts it and records names in Picked. The tests then compare that list, so Mask and
 * All have to be set before the tap.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Engine.Tests.Physics;

/// <summary>A scripted tap becomes a ray through the main camera that finds the collider under the finger.</summary>
public sealed class PickingTests : WorldTest
{
    /// <summary>
    /// Both fields are filled by the callback given to LoadScene, not by initialisers.
    /// </summary>
    private Picker picker = null!;
    private SceneObject target = null!;

    public PickingTests()
    {
        Tw.World.Screen.SetResolution(1280, 720, true);
        Tw.LoadScene(b =>
        {
            var cam = b.Object("Main Camera", new Vector3(1f, 2f, -10f));
            cam.Tag = Camera.MainCameraTag;
            cam.Transform.LookAt(new Vector3(3f, 1f, 6f));
            b.Add<Camera>(cam, c => c.FieldOfView = 50f);
            picker = b.Add<Picker>(b.Object("Picker"));

            // Along the line of sight to the target, nearest first: a switched-off box, a Default-layer sphere,
            // an inventory box, the target on MainObject, and a mesh wall behind it on MainObject too.
            target = b.Object("Target", new Vector3(3f, 1f, 6f));
            target.Layer = LayerTable.MainObject;
            b.Add<BoxCollider>(target);
            // Camera to target is (2, -1, 16), about 16.16 units long, so the points at 3, 6 and 9
            // units lie in front of the target. Ray measures GetPoint in units of length, not in
            // multiples of this offset.
            var line = new Ray(cam.Transform.Position, target.Transform.Position - cam.Transform.Position);
            Place(b, "Off", line.GetPoint(3f), 0, o => b.Add<BoxCollider>(o, c => c.Enabled = false));
            Place(b, "Sphere", line.GetPoint(6f), LayerTable.Default, o => b.Add<SphereCollider>(o));
            Place(b, "Item", line.GetPoint(9f), LayerTable.Inventory, o => b.Add<BoxCollider>(o));
            // The line of sight crosses the wall's plane at (3.5, 0.75, 10), half a unit from its
            // centre on x, well within the ten-unit quad.
            Place(b, "Wall", target.Transform.Position + new Vector3(0f, 0f, 4f), LayerTable.MainObject, o => b.Add<MeshCollider>(o).SetTriangles(
                [new Vector3(-5, -5, 0), new Vector3(5, -5, 0), new Vector3(5, 5, 0), new Vector3(-5, 5, 0)], [0, 1, 2, 0, 2, 3]));
        });
        Tw.Step();
    }

    /// <summary>
    /// Rows give the layers in the mask, comma-separated or "*" for all, then the pointer kind and
    /// the nearest object expected; null means that nothing is hit.
    /// </summary>
    public static TheoryData<string, PointerKind, string?> Masks() => new()
    {
        { "MainObject", PointerKind.Touch, "Target" },
        { "MainObject", PointerKind.Mouse, "Target" },
        { "*", PointerKind.Touch, "Sphere" },
        { "Default", PointerKind.Mouse, "Sphere" },
        { "Inventory,MainObject", PointerKind.Touch, "Item" },
        { "Collision", PointerKind.Touch, null },
    };

    [Theory]
    [MemberData(nameof(Masks))]
    public void A_tap_at_the_targets_projected_centre_hits_the_nearest_switched_on_collider_of_the_mask(string layers, PointerKind pointer, string? expected)
    {
        picker.Mask = layers == "*" ? LayerTable.AllLayers : Tw.World.Layers.GetMask(layers.Split(','));
        Tw.TapObject(target, pointer: pointer);
        // Comparing the whole list also proves a single pick: a touch that registered as a mouse
        // press too would make Picker.Update add a second entry.
        Assert.Equal([expected ?? "nothing"], picker.Picked);
        Tw.AssertNoErrors();
    }

    [Fact]
    public void Hits_on_the_mask_come_nearest_first_and_skip_the_switched_off_collider()
    {
        picker.Mask = LayerTable.AllLayers;
        picker.All = true;
        Tw.TapObject(target);
        Assert.Equal(["Sphere", "Item", "Target", "Wall"], picker.Picked);
    }

    [Fact]
    public void A_collider_switched_on_again_or_on_an_object_made_inactive_is_seen_accordingly()
    {
        picker.Mask = LayerTable.AllLayers;
        // Off stands 3 units along the line, ahead of everything else, so it becomes the nearest
        // hit once enabled.
        Tw.World.Find("Off")!.GetComponent<BoxCollider>()!.Enabled = true;
        Tw.World.Find("Sphere")!.SetActive(false);
        Tw.TapObject(target);
        Assert.Equal(["Off"], picker.Picked);
    }

    private static void Place(SceneBuilder b, string name, Vector3 at, int layer, Action<SceneObject> add)
    {
        var o = b.Object(name, at);
        o.Layer = layer;
        add(o);
    }

    private sealed class Picker : SceneComponent
    {
        public readonly List<string> Picked = new();
        /// <summary>
        /// Starts at 0, which selects no layer, until a test sets it.
        /// </summary>
        public int Mask;
        public bool All;

        protected override void Update()
        {
            var input = World.Input;
            var camera = Camera.Main!;
            foreach (var touch in input.Touches)
            {
                // Only the frame in which a touch begins counts; later phases of the same tap
                // would otherwise pick again.
                if (touch.Phase == TouchPhase.Began) Pick(camera.ScreenPointToRay(touch.Position));
            }
            if (input.GetMouseButtonDown(0)) Pick(camera.ScreenPointToRay(input.MousePosition));
        }

        private void Pick(Ray ray)
        {
            if (All)
            {
                // Adds names in the order the query returns them, which is what the nearest-first
                // test relies on. A miss adds nothing here, whereas the single cast below records
                // "nothing".
                foreach (var hit in World.Physics.RaycastAll(ray, layerMask: Mask)) Picked.Add(hit.SceneObject!.Name);
                return;
            }
            Picked.Add(World.Physics.Raycast(ray, out var nearest, layerMask: Mask) ? nearest.SceneObject!.Name : "nothing");
        }
    }
}
