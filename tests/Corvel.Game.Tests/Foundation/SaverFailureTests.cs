/*
 * Checks that savers report trouble and carry on instead of throwing. The theory hands each listed
 * saver foreign, base-class and missing records, then compares its state and the foreign record
 * with what they were before. The other test saves a level whose objects lack the components their
 * savers work on, loads the level afresh and loads the save into it. Both count the errors logged
 * so far and compare only those added later, in order.
 */
using Corvel.Engine;
using Corvel.Testing;
using static Corvel.Game.SaveableComponent;

namespace Corvel.Game.Tests.Foundation;

/// <summary>What every saver does with a record that is not its own and with an object that lacks what it works on.</summary>
public sealed class SaverFailureTests : WorldTest
{
    /// <summary>
    /// Pairs a saver with the record class name its error message must show. The names follow no
    /// single pattern, as LightSaverSaveData and ParticleSaveData show, so they are written out. A
    /// new saver is covered only once it has a row here.
    /// </summary>
    public static TheoryData<Type, string> Savers => new()
    {
        { typeof(VisibilitySaver), "VisibilitySaveData" },
        { typeof(AnimationSaver), "AnimationSaveData" },
        { typeof(TransformSaver), "TransformSaveData" },
        { typeof(LayerSaver), "LayerSaveData" },
        { typeof(LightSaver), "LightSaverSaveData" },
        { typeof(MaterialChanger), "MaterialChangerSaveData" },
        { typeof(SwitchMaterialSaver), "SwitchMaterialSaveData" },
        { typeof(CameraCullingFlagsSaver), "CameraCullingFlagsSaveData" },
        { typeof(ParticlePlayer), "ParticleSaveData" },
        { typeof(AudioSourceSaver), "AudioSourceSaveData" },
        { typeof(AnimatedDoor), "AnimDoorSaveData" },
        { typeof(RandomClipPlayer), "RandomAudioSaveData" },
    };

    [Theory]
    [MemberData(nameof(Savers))]
    public void A_record_of_another_class_or_none_is_reported_and_changes_nothing(Type saverType, string recordName)
    {
        var saver = (SaveableComponent)Tw.Create("Thing").AddComponent(saverType);
        Tw.Step();
        // The saver's own record serves as the snapshot of its state; a second one is taken after
        // the bad calls and compared field by field.
        var before = saver.CreateSaveData();
        saver.SaveData(before);
        // VisibilitySaver needs a different foreign record, since the usual one is its own class.
        // Being a function, it can also build an untouched copy for the last check, which shows
        // that SaveData wrote nothing into the record it refused.
        ComponentSaveBase Foreign() => saverType == typeof(VisibilitySaver)
            ? new AnimatedDoor.AnimDoorSaveData { State = AnimatedDoor.eState.Open }
            : new VisibilitySaver.VisibilitySaveData { Visible = true, VisibleIfParent = true };
        var foreign = Foreign();
        var errorsBefore = Tw.Errors.Count;

        saver.LoadData(new ComponentSaveBase(), 1);
        saver.LoadData(foreign, 1);
        saver.LoadData(null!, 1);
        saver.SaveData(foreign);

        // Copied to a list before the second snapshot, so anything that SaveData call logs stays
        // out of the comparison.
        var reported = Tw.Errors.Skip(errorsBefore).ToList();
        var after = saver.CreateSaveData();
        saver.SaveData(after);
        string Line(string given) => $"{saverType.Name} on 'Thing' was handed a {given} record, not a {recordName}; it keeps its state.";
        // One line per bad call, in call order: three loads, then the save. A null record is
        // described as "missing".
        Assert.Equal([Line("ComponentSaveBase"), Line(foreign.GetType().Name), Line("missing"), Line(foreign.GetType().Name)], reported);
        Assert.Equal(Fields(before), Fields(after));
        Assert.Equal(Fields(Foreign()), Fields(foreign));
    }

    /// <summary>A record's own fields as text, lists by their length.</summary>
    private static string Fields(ComponentSaveBase record) => string.Join(", ", record.GetType().GetFields()
        .Where(f => f.DeclaringType != typeof(ComponentSaveBase))
        .Select(f => f.Name + "=" + (f.GetValue(record) is System.Collections.ICollection list ? list.Count : f.GetValue(record))));

    [Fact]
    public void A_saver_whose_object_lacks_its_component_reports_it_at_load_and_the_rest_of_the_save_still_loads()
    {
        using var sw = new SaveWorld();
        sw.ActivateNewSlot("Ada");
        TransformSaver Load() => LoadBareLevel(sw);
        var lever = Load();
        lever.Transform.LocalPosition = new Vector3(0f, 4f, 0f);
        // Gives this saver and the material changer a state to save, although their objects have
        // no Animation or Renderer.
        sw.Saves.Savers.Values.OfType<AnimationSaver>().Single().SetPlayedAnim("Open", true, WrapMode.Default);
        sw.Saves.Savers.Values.OfType<MaterialChanger>().Single().MaterialIndex = 0;
        sw.SaveAndWait(0);

        // Loading the level again gives a new lever at its built position, so the height of 4
        // checked below can only come from the save.
        var fresh = Load();
        var errorsBefore = sw.Tw.Errors.Count;
        sw.Saves.LoadMainSave();

        Assert.Equal(new Vector3(0f, 4f, 0f), fresh.Transform.LocalPosition);
        Assert.Equal(
        [
            "LightSaver on 'Lamp' finds no Light on its object; add one, or remove the saver.",
            "AnimationSaver on 'Hatch' finds no Animation on its object; add one, or remove the saver.",
            "MaterialChanger on 'Gem' finds no Renderer on its object; add one, or remove the saver.",
            "0 AudioSources found on object while trying to save: Radio",
            // A camera's mask is applied after the other records.
            "CameraCullingFlagsSaver on 'Eye' finds no Camera on its object; add one, or remove the saver.",
        ], sw.Tw.Errors.Skip(errorsBefore));
    }

    /// <summary>
    /// Builds each object with its saver and nothing for that saver to work on; only the lever's
    /// saver needs no other component. The builder callback runs before LoadLevel returns, so lever
    /// is set by the time it is returned.
    /// </summary>
    private static TransformSaver LoadBareLevel(SaveWorld sw)
    {
        TransformSaver lever = null!;
        sw.LoadLevel("Boat", b =>
        {
            b.Add<LightSaver>(b.Object("Lamp"));
            b.Add<CameraCullingFlagsSaver>(b.Object("Eye"));
            b.Add<AnimationSaver>(b.Object("Hatch"));
            // The single null entry makes material index 0 exist without needing a real material.
            b.Add<MaterialChanger>(b.Object("Gem"), m => m.Materials.Add(null));
            b.Add<AudioSourceSaver>(b.Object("Radio"));
            lever = b.Add<TransformSaver>(b.Object("Lever"));
        });
        return lever;
    }
}
