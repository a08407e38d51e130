/*
 * Checks line casts, sorted ray casts, a camera ray against a plane, and the table of layer names.
 * The constructor places three boxes along z before each test, and the cast tests measure
 * distances to their faces. The layer tests use the world's own table, which turns names into
 * indices and indices into the bit masks that casts take.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Engine.Tests.Physics;

public sealed class LinecastAndLayerTests : WorldTest
{
    public LinecastAndLayerTests()
    {
        // Unit boxes along z at -2 (Default), 0 (Collision) and 3 (Collision).
        Box("Near", -2f, LayerTable.Default);
        Box("Middle", 0f, LayerTable.Collision);
        Box("Far", 3f, LayerTable.Collision);
    }

    /// <summary>
    /// The boxes are one unit wide, so Near spans -2.5 to -1.5, Middle -0.5 to 0.5 and Far 2.5 to
    /// 3.5. From -5 the first face of Near is 2.5 away and that of Middle 4.5. From 5 backwards,
    /// Far is entered at 3.5, which gives 1.5. "*" stands for all layers.
    /// </summary>
    [Theory]
    [InlineData(-5f, 5f, "*", "Near", 2.5f)]
    [InlineData(-5f, 5f, "Collision", "Middle", 4.5f)]
    [InlineData(1f, 5f, "Collision", "Far", 1.5f)]
    [InlineData(5f, -5f, "Collision", "Far", 1.5f)]
    [InlineData(-5f, -2.6f, "*", null, 0f)] // stops short of the first box
    [InlineData(-5f, -2.5f, "*", "Near", 2.5f)] // ends on its face
    [InlineData(-5f, 5f, "Inventory", null, 0f)]
    public void A_line_cast_finds_the_hit_nearest_its_start_on_the_segment(float fromZ, float toZ, string layer, string? expected, float distance)
    {
        var mask = layer == "*" ? LayerTable.AllLayers : Tw.World.Layers.GetMask(layer);
        var hit = Tw.World.Physics.Linecast(new Vector3(0, 0, fromZ), new Vector3(0, 0, toZ), out var h, mask);
        Assert.Equal(expected is not null, hit);
        // On an expected miss the hit record is left unread, so the distance in those rows has no
        // effect.
        if (expected is null) return;
        Assert.Equal(expected, h.SceneObject!.Name);
        MathAssert.Near(distance, h.Distance, 1e-5f);
    }

    [Fact]
    public void All_hits_come_sorted_by_distance_into_a_reused_list()
    {
        // The list starts with one leftover entry; the names compared below would show it if the
        // call appended instead of replacing.
        var results = new List<RaycastHit> { default };
        var ray = new Ray(new Vector3(0, 0, 10), Vector3.Back);
        Assert.Equal(3, Tw.World.Physics.RaycastAll(ray, results));
        Assert.Equal(["Far", "Middle", "Near"], results.Select(h => h.SceneObject!.Name));
        // Travelling back from z = 10, the ray enters the boxes at 3.5, 0.5 and -1.5.
        Assert.Equal([6.5f, 9.5f, 11.5f], results.Select(h => h.Distance));
        // A maximum length of 10 cuts off Near at 11.5 and keeps the other two.
        Assert.Equal(2, Tw.World.Physics.RaycastAll(ray, results, 10f));
    }

    [Fact]
    public void A_camera_ray_meets_a_table_plane_at_the_worked_point()
    {
        // A camera 4 units above a table at height 2, looking straight down: the centre pixel meets the table
        // below the camera, and the ray's length there is the height less the near plane.
        Tw.World.Screen.SetResolution(800, 600, true);
        var cam = Tw.Create<Camera>("Camera");
        cam.Transform.Position = new Vector3(1, 6, 1);
        cam.Transform.Rotation = Quaternion.Euler(90, 0, 0);
        var table = new Plane(Vector3.Up, new Vector3(0, 2, 0));
        var ray = cam.ScreenPointToRay(new Vector3(400, 300, 0));
        Assert.True(table.Raycast(ray, out var enter));
        MathAssert.Near(4f - cam.NearClipPlane, enter, 1e-4f);
        MathAssert.Near(new Vector3(1, 2, 1), ray.GetPoint(enter), 1e-4f);
    }

    [Fact]
    public void The_fixed_layers_are_named_and_unknown_names_give_minus_one()
    {
        var layers = Tw.World.Layers;
        Assert.Equal(0, layers.NameToLayer("Default"));
        Assert.Equal(9, layers.NameToLayer("Inventory"));
        Assert.Equal("HUD", layers.LayerToName(12));
        foreach (var name in new[] { "MainObject", "InventoryHidden", "Collision", "LabHidden", "Lab_Bench", "Hologram_0", "Hologram_1" })
            Assert.Equal(name, layers.LayerToName(layers.NameToLayer(name)));
        Assert.Equal(-1, layers.NameToLayer("NoSuchLayer"));
        // Layer names are case-sensitive.
        Assert.Equal(-1, layers.NameToLayer("inventory"));
        Assert.Equal("", layers.LayerToName(31));
        Assert.Equal("", layers.LayerToName(-1));
        // An unknown name adds no bit to the mask, so the result is 512 + 1 = 513.
        Assert.Equal((1 << 9) | 1, layers.GetMask("Inventory", "NoSuchLayer", "Default"));
    }

    [Fact]
    public void A_world_can_go_without_a_layer_or_name_one_of_its_own()
    {
        var layers = Tw.World.Layers;
        // A null name frees the layer: its old name then gives index -1 and an empty mask.
        layers.SetName(LayerTable.Hologram1, null);
        layers.SetName(20, "Portal");
        Assert.Equal(-1, layers.NameToLayer("Hologram_1"));
        Assert.Equal(0, layers.GetMask("Hologram_1"));
        Assert.Equal(1 << 20, layers.GetMask("Portal"));
        // A second world still knows the name, which shows that the table belongs to a world and
        // is not shared.
        using var other = new TestWorld();
        Assert.Equal(LayerTable.Hologram1, other.World.Layers.NameToLayer("Hologram_1"));
    }

    private void Box(string name, float z, int layer)
    {
        var obj = Tw.Create(name);
        obj.Transform.Position = new Vector3(0, 0, z);
        obj.Layer = layer;
        obj.AddComponent<BoxCollider>();
    }
}
