using Corvel.Engine;
using Corvel.Game.Services.ScriptNodes;
using Corvel.Levels.Frame;

namespace Corvel.Levels.Seance;

/// <summary>
/// The plate-camera section, as far as the root knows it until the section is built: <see cref="Begin"/> unlocks
/// "TableLetterFace"; <see cref="Picture_taken"/> and <see cref="End"/> are its sockets, raised by
/// <see cref="TakePicture"/> and <see cref="Finish"/>, which stand in for the section's own reactions.
/// </summary>
public sealed class Seance_Camera : LevelGraph<Seance_Camera>
{
    public bool IsBulbPlaced;
    public bool IsPictureDeveloped;

    private readonly GraphInput begin;
    private readonly GraphInput finish;
    private readonly GraphInput takePicture;

    public Seance_Camera()
    {
        begin = Input(nameof(Begin));
        finish = Input(nameof(Finish));
        takePicture = Input(nameof(TakePicture));
        Chain(begin, Node(1, new UnlockFaceAction(), (n, o) => n.In(o), "TableLetterFace"));
        Chain(takePicture, Raise(() => Picture_taken));
        Chain(finish, Raise(() => End));
    }

    public event GraphEventHandler? Picture_taken;

    public event GraphEventHandler? End;

    public void Begin() => begin.Run();

    /// <summary>Stands in for the photo taken with the bulb in place.</summary>
    public void TakePicture() => takePicture.Run();

    /// <summary>Stands in for the section's last reaction.</summary>
    public void Finish() => finish.Run();
}

/// <summary>A camera section hosted by itself, apart from the root's; it hands the physics step on.</summary>
public sealed partial class Seance_Camera_Component : GraphComponent<Seance_Camera>
{
    protected override void FixedUpdate() => ForwardPhysicsStep();
}
