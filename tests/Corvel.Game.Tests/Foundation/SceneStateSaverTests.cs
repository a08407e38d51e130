/*
 * Saves a level's scene-state components into a slot file and checks what a second, freshly built
 * level gets back. LoadLevel builds the same scene each time it is called: a test alters the first
 * copy, saves it to slot 0, builds another and calls LoadMainSave, so a value that differs from
 * the scene's can only have come from the file. One test damages the saved record between the two
 * loads, and two others give bad names and indexes without saving. All of them share one
 * SaveWorld, whose logged errors are part of what is checked.
 */
using Corvel.Engine;

namespace Corvel.Game.Tests.Foundation;

/// <summary>The plain scene-state savers, saved into a real slot file and loaded into a fresh level.</summary>
public sealed class SceneStateSaverTests : IDisposable
{
    private readonly SaveWorld sw = new();
    /// <summary>
    /// The order matters, because the tests name materials by index: 0 is Brass, 1 is Rust, 2 is
    /// Gold, and 3 is the first index outside.
    /// </summary>
    private readonly Material[] paints;

    public SceneStateSaverTests()
    {
        sw.ActivateNewSlot("Ada");
        var shader = new Shader("Standard");
        paints = [new Material(shader) { Name = "Brass" }, new Material(shader) { Name = "Rust" }, new Material(shader) { Name = "Gold" }];
    }

    public void Dispose() => sw.Dispose();

    /// <summary>
    /// The scene pose differs both from the zero pose and from the pose the tests save, so a kept
    /// scene value cannot be mistaken for a default or a restored one.
    /// </summary>
    private static readonly Vector3 ScenePosition = new(0f, 0.5f, 0f);
    private static readonly Quaternion SceneRotation = Quaternion.Euler(0f, 0f, 30f);

    /// <summary>
    /// Handles into one built scene. The fields start as null and are filled by the builder
    /// callback in LoadLevel, so an instance is usable only once that method has returned it.
    /// </summary>
    private sealed class Level
    {
        public TransformSaver Transform = null!;
        public LayerSaver Layer = null!;
        public SceneObject LayerChild = null!, LayerHiddenChild = null!;
        public LightSaver Light = null!;
        public MaterialChanger Changed = null!, Untouched = null!;
        public SwitchMaterialSaver Switch = null!;
        public CameraCullingFlagsSaver Culling = null!;
        public ParticlePlayer Particles = null!;
    }

    private Level LoadLevel()
    {
        var level = new Level();
        sw.LoadLevel("Boat", b =>
        {
            var lever = b.Object("Lever", ScenePosition);
            lever.Transform.LocalRotation = SceneRotation;
            level.Transform = b.Add<TransformSaver>(lever);
            var chest = b.Object("Chest");
            level.Layer = b.Add<LayerSaver>(chest);
            // Key sits two levels below the chest, so its layer shows that a change reaches deeper
            // than direct children.
            level.LayerChild = b.Object("Key", b.Object("Tray", chest));
            level.LayerHiddenChild = b.Object("Note", chest);
            // Every build starts with Note inactive, including the level that receives the save.
            level.LayerHiddenChild.SetActive(false);
            var lamp = b.Object("Lamp");
            b.Add<Light>(lamp);
            level.Light = b.Add<LightSaver>(lamp);
            level.Changed = AddRendered<MaterialChanger>(b, "Gem", m => m.Materials.AddRange(paints));
            level.Untouched = AddRendered<MaterialChanger>(b, "Stone", m => m.Materials.AddRange(paints));
            // Index 1 makes Rust the starting material. The spread gives the saver its own
            // collection, holding the same three Material objects.
            level.Switch = AddRendered<SwitchMaterialSaver>(b, "Plate", s => (s.Materials, s.InitialMaterial) = ([.. paints], 1));
            var camera = b.Object("Main Camera");
            b.Add<Camera>(camera);
            level.Culling = b.Add<CameraCullingFlagsSaver>(camera);
            var fire = b.Object("Fire");
            var smoke = b.Add<ParticleSystem>(fire);
            var sparks = b.Add<ParticleSystem>(b.Object("Sparks", fire));
            // Playing from the start makes a restored stop visible: without the saved state both
            // systems would be running.
            level.Particles = b.Add<ParticlePlayer>(fire, p => (p.PlayAtStart, p.Particles) = (true, [smoke, sparks]));
        });
        return level;
    }

    private static T AddRendered<T>(SceneBuilder b, string name, Action<T> configure) where T : SceneComponent
    {
        // The renderer goes on before the component under test and carries a material named after
        // the object, such as "Scene Gem", which no paint shares. MaterialOf can therefore tell an
        // untouched renderer from a repainted one.
        var obj = b.Object(name);
        b.Add<MeshRenderer>(obj, r => r.SharedMaterial = new Material(new Shader("Scene")) { Name = "Scene " + name });
        return b.Add(obj, configure);
    }

    private static string? MaterialOf(SceneComponent saver) => saver.GetComponent<Renderer>()!.SharedMaterial?.Name;

    [Fact]
    public void Each_saver_starts_as_set_and_brings_its_state_back_from_the_slot_file()
    {
        var level = LoadLevel();
        // No SetLayer call has been made yet, so the saver itself put its descendants on
        // MainObject. The MaterialChanger, by contrast, must leave the scene's material alone
        // until it is told to change it.
        Assert.Equal(LayerTable.MainObject, level.LayerChild.Layer);
        Assert.Equal("Rust", MaterialOf(level.Switch));
        Assert.Equal("Scene Gem", MaterialOf(level.Changed));
        Assert.True(level.Particles.Particles.All(p => p!.IsPlaying));

        // Each change moves away from the starting value, otherwise the fresh level would pass
        // without loading anything. Untouched gets no call, to check that a changer which was
        // never used also comes back unused.
        level.Transform.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        level.Transform.Transform.LocalRotation = Quaternion.Euler(0f, 90f, 0f);
        level.Layer.SetLayer("InventoryHidden");
        level.LayerHiddenChild.SetActive(true);
        level.Light.GetComponent<Light>()!.Enabled = false;
        level.Changed.ChangeObjectMaterial(2);
        level.Switch.SetMaterial(0);
        level.Culling.GetComponent<Camera>()!.CullingMask = 1 << LayerTable.Hologram0;
        level.Particles.SetPlaying(false);
        sw.SaveAndWait(0);

        // The rebuild must come before LoadMainSave: it puts scene values back everywhere, and the
        // load then has to replace them.
        var fresh = LoadLevel();
        sw.Saves.LoadMainSave();

        Assert.Equal(new Vector3(1f, 2f, 3f), fresh.Transform.Transform.LocalPosition);
        // Compared by angle rather than by component, which tolerates rounding and the fact that q
        // and -q are the same rotation.
        Assert.True(Quaternion.Angle(Quaternion.Euler(0f, 90f, 0f), fresh.Transform.Transform.LocalRotation) < 0.01f);
        Assert.Equal("InventoryHidden", fresh.Layer.CurrentLayer);
        Assert.Equal(LayerTable.InventoryHidden, fresh.Layer.SceneObject.Layer);
        Assert.Equal(LayerTable.InventoryHidden, fresh.LayerChild.Layer);
        // The restored layer passes through Tray to Key but not to Note, which is inactive again
        // in the fresh level, although it had been activated before the save.
        Assert.Equal(0, fresh.LayerHiddenChild.Layer);
        Assert.False(fresh.Light.GetComponent<Light>()!.Enabled);
        Assert.Equal((2, "Gold"), (fresh.Changed.MaterialIndex, MaterialOf(fresh.Changed)));
        // -1 means that no material was chosen, and loading it must not paint the renderer.
        Assert.Equal((-1, "Scene Stone"), (fresh.Untouched.MaterialIndex, MaterialOf(fresh.Untouched)));
        Assert.Equal((0, "Brass"), (fresh.Switch.CurrentMaterial, MaterialOf(fresh.Switch)));
        Assert.Equal(1 << LayerTable.Hologram0, fresh.Culling.GetComponent<Camera>()!.CullingMask);
        Assert.False(fresh.Particles.IsPlaying);
        Assert.True(fresh.Particles.Particles.All(p => !p!.IsPlaying));
        sw.Tw.AssertNoErrors();
    }

    [Theory]
    [InlineData("LocalPosition", float.NaN)]
    [InlineData("LocalPosition", float.PositiveInfinity)]
    [InlineData("LocalRotation", float.NaN)]
    public void A_saved_position_or_rotation_that_is_no_number_is_reported_and_keeps_its_scene_value_while_the_other_comes_back(string field, float damaged)
    {
        var level = LoadLevel();
        var saved = (Position: new Vector3(1f, 2f, 3f), Rotation: Quaternion.Euler(0f, 90f, 0f));
        level.Transform.Transform.LocalPosition = saved.Position;
        level.Transform.Transform.LocalRotation = saved.Rotation;
        sw.SaveAndWait(0);
        sw.DamageSlotFile(0, data =>
        {
            // Single holds because Lever is the only object given a TransformSaver; adding another
            // to LoadLevel would make this throw.
            var record = data.Components.OfType<TransformSaver.TransformSaveData>().Single();
            // Only one component is damaged, yet the whole field must fall back. With y as NaN the
            // expected position is (0, 0.5, 0), not the saved x and z around a scene y.
            if (field == "LocalPosition") record.LocalPosition.y = damaged;
            else record.LocalRotation.w = damaged;
        });

        var fresh = LoadLevel();
        sw.Saves.LoadMainSave();

        Assert.Equal([$"TransformSaver on 'Lever' has a saved {field} that is no number: it keeps its scene value."], sw.Tw.Errors);
        var (position, rotation) = field == "LocalPosition" ? (ScenePosition, saved.Rotation) : (saved.Position, SceneRotation);
        Assert.Equal(position, fresh.Transform.Transform.LocalPosition);
        Assert.True(Quaternion.Angle(rotation, fresh.Transform.Transform.LocalRotation) < 0.01f);
    }

    [Fact]
    public void A_name_that_is_no_layer_and_an_index_outside_the_materials_change_nothing()
    {
        // The valid indexes are 0 to 2, so 3 and -1 test both edges. The exact error list below
        // also shows that a bad index is ignored silently, while an unknown layer name is logged.
        var level = LoadLevel();
        level.Layer.SetLayer("Nowhere");
        level.Changed.ChangeObjectMaterial(3);
        level.Changed.ChangeObjectMaterial(-1);
        level.Switch.SetMaterial(5);

        Assert.Equal(["Unknown layer name Nowhere"], sw.Tw.Errors);
        Assert.Equal(("MainObject", LayerTable.MainObject), (level.Layer.CurrentLayer, level.Layer.SceneObject.Layer));
        Assert.Equal((-1, "Scene Gem"), (level.Changed.MaterialIndex, MaterialOf(level.Changed)));
        Assert.Equal((1, "Rust"), (level.Switch.CurrentMaterial, MaterialOf(level.Switch)));
    }

    [Fact]
    public void A_first_material_outside_the_array_leaves_the_scenes_material()
    {
        SwitchMaterialSaver plate = null!;
        sw.LoadLevel("Boat", b => plate = AddRendered<SwitchMaterialSaver>(b, "Plate", s => (s.Materials, s.InitialMaterial) = ([.. paints], 4)));
        // The index stays at 4 as configured although only three materials exist, so
        // CurrentMaterial is not proof that a material was applied.
        Assert.Equal((4, "Scene Plate"), (plate.CurrentMaterial, MaterialOf(plate)));
    }
}
