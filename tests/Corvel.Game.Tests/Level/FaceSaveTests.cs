/*
 * Saves a face's state in one load of a level and restores it into a fresh load of the same level.
 * The second load may lack the Face component on the parent object, which shows what happens when
 * a saved parent can no longer be resolved.
 */
using Corvel.Engine;
using Corvel.Game.Tests.Foundation;

namespace Corvel.Game.Tests.Level;

public sealed class FaceSaveTests : IDisposable
{
    private readonly SaveWorld sw = new();

    public FaceSaveTests() => sw.ActivateNewSlot("Ada");

    public void Dispose() => sw.Dispose();

    private Face LoadLevel(bool boxIsFace)
    {
        Face lid = null!;
        sw.LoadLevel("Boat", b =>
        {
            lid = AddFace(b, "Lid");
            var box = b.Object("Box");
            // The Box object is made in either case; only its Face component depends on the flag.
            if (boxIsFace) lid.ParentFace = AddFace(b, "Box", box);
        });
        return lid;
    }

    private static Face AddFace(SceneBuilder b, string name, SceneObject? obj = null)
    {
        obj ??= b.Object(name);
        var face = b.Add<Face>(obj);
        var cam = b.Object(name + " Camera", obj);
        b.Add<Camera>(cam, c => c.Enabled = false);
        b.Add<CameraLimitsFixed>(cam);
        return face;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_face_comes_back_with_its_lock_its_hint_flag_and_its_parent_while_that_is_still_a_face(bool boxIsFace)
    {
        var lid = LoadLevel(boxIsFace: true);
        lid.Unlock();
        lid.HintAvailable = false;
        sw.SaveAndWait(0);

        var fresh = LoadLevel(boxIsFace);
        // The builder has just wired the parent, so it is cleared here; otherwise the check below
        // could pass without the save having restored anything.
        fresh.ParentFace = null;
        sw.Saves.LoadMainSave();

        Assert.False(fresh.Locked);
        Assert.False(fresh.HintAvailable);
        if (boxIsFace) Assert.Same(sw.Tw.World.Find("Box")!.GetComponent<Face>(), fresh.ParentFace);
        else Assert.Null(fresh.ParentFace);
    }
}
