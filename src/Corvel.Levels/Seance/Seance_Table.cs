using Corvel.Engine.Scripting;
using Corvel.Game.Services.ScriptNodes;
using Corvel.Levels.Frame;

namespace Corvel.Levels.Seance;

/// <summary>
/// The table section, as far as the root knows it until the section is built: <see cref="Begin"/> unlocks
/// "TableFace"; <see cref="On_picture_taken"/> notes the photo in <see cref="Picture_taken"/>.
/// </summary>
public sealed class Seance_Table : LevelGraph<Seance_Table>
{
    public bool Picture_taken;

    private readonly GraphInput begin;
    private readonly GraphInput pictureTaken;

    public Seance_Table()
    {
        begin = Input(nameof(Begin));
        pictureTaken = Input(nameof(On_picture_taken));
        Chain(begin, Node(1, new UnlockFaceAction(), (n, o) => n.In(o), "TableFace"));
        Chain(pictureTaken, Node(2, new SetBool(), n => n.True(out Picture_taken)));
    }

    public void Begin() => begin.Run();

    public void On_picture_taken() => pictureTaken.Run();
}
