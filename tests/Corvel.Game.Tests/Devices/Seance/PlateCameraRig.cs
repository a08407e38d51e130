using Corvel.Engine;
using Corvel.Game.Tests.Puzzle;
using Corvel.Testing;

namespace Corvel.Game.Tests.Devices.Seance;

/// <summary>
/// The plate camera's two controls on a mechanism face, both turning about the axis that faces the player: the
/// focus lever "FocusLever" (0 to 90 degrees) at the left, which focuses the camera "CameraView" (with its depth of
/// field) and the lens "Lens"; and the crank handle "Crank" (0 to 720 degrees, finishing past 600 and falling back
/// under 90) at the right, which gives the lens "FinishedLens" its finished material once solved.
/// </summary>
public sealed class PlateCameraRig
{
    public MechanismLevel Level { get; private set; } = null!;
    public TestWorld Tw => Level.Tw;
    public PuzzleItemCameraFocusSlider Lever { get; private set; } = null!;
    public PuzzleItemCameraHandle Crank { get; private set; } = null!;
    public Camera View { get; private set; } = null!;
    public SimpleDofCircle Dof { get; private set; } = null!;
    public Material LensMaterial { get; } = new(new Shader("Seance/Lens"));
    public MeshRenderer FinishedLens { get; private set; } = null!;
    public Material Finished { get; } = new(new Shader("Seance/LensFinished")) { Name = "Finished" };

    public static PlateCameraRig Load(TestWorld tw, string sceneName = "Seance")
    {
        var rig = new PlateCameraRig();
        rig.Level = MechanismLevel.Load(tw, rig.Build, pointer: PointerKind.Mouse, sceneName: sceneName);
        return rig;
    }

    private void Build(SceneBuilder b, Face face)
    {
        var view = b.Object("CameraView", new Vector3(0f, 2f, 0f));
        View = b.Add<Camera>(view, c => (c.Enabled, c.FieldOfView) = (false, 35f));
        Dof = b.Add<SimpleDofCircle>(view);
        var lens = b.Add<MeshRenderer>(b.Object("Lens", new Vector3(0f, 1f, 0f), face.SceneObject), r => r.SharedMaterial = LensMaterial);
        FinishedLens = b.Add<MeshRenderer>(b.Object("FinishedLens", new Vector3(0.5f, 1f, 0f), face.SceneObject), r => r.SharedMaterial = LensMaterial);
        Lever = MechanismLevel.Item<PuzzleItemCameraFocusSlider>(b, face, "FocusLever", new Vector3(-0.8f, 0f, -0.5f), l =>
        {
            (l.MinAngle, l.MaxAngle, l.InteractMode) = (0f, 90f, PuzzleItemRotateBase.eInteractMode.SideOn);
            (l.TargetCamera, l.LensRenderer) = (view, lens);
            (l.StartDofDistance, l.EndDofDistance, l.StartDofRange, l.EndDofRange) = (2f, 6f, 1f, 3f);
            (l.StartFOV, l.EndFOV) = (30f, 50f);
        }, new Vector3(0.6f, 0.6f, 0.1f));
        Crank = MechanismLevel.Item<PuzzleItemCameraHandle>(b, face, "Crank", new Vector3(0.8f, 0f, -0.5f), c =>
        {
            (c.MinAngle, c.MaxAngle, c.InteractMode, c.Damping) = (0f, 720f, PuzzleItemRotateBase.eInteractMode.SideOn, 0.5f);
            (c.AutoMoveAcceleration, c.MeshRendererToChangeMaterialOn, c.MaterialToChangeTo) = (400f, FinishedLens, Finished);
        }, new Vector3(0.6f, 0.6f, 0.1f));
    }

    /// <summary>
    /// The mouse held on the part, circled round its centre through <paramref name="degrees"/> at ten degrees a
    /// frame, held still a few frames and let go.
    /// </summary>
    public void Turn(PuzzleItemRotateBase part, float degrees)
    {
        var centre = Level.Pixel(part);
        Vector2 At(float a) => centre + new Vector2(MathF.Cos(a * FloatMath.Deg2Rad), MathF.Sin(a * FloatMath.Deg2Rad)) * 50f;
        Tw.PointerDown(At(0f), PointerKind.Mouse);
        Tw.Step(2);
        var steps = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(degrees) / 10f));
        for (var i = 1; i <= steps; i++)
        {
            Tw.PointerMove(At(degrees * i / steps), PointerKind.Mouse);
            Tw.Step();
        }
        Tw.Step(5);
        Tw.PointerUp(At(degrees), PointerKind.Mouse);
        Tw.Step();
    }
}
