using Corvel.Game.Services.ScriptNodes;
using Corvel.Levels.Frame;

namespace Corvel.Levels.Seance;

/// <summary>The cabinet section, as far as the root knows it until the section is built: its opening step unlocks "CabinetFace".</summary>
public sealed class Seance_Cabinet : LevelGraph<Seance_Cabinet>
{
    private readonly GraphInput begin;

    public Seance_Cabinet()
    {
        begin = Input(nameof(Begin));
        Chain(begin, Node(1, new UnlockFaceAction(), (n, o) => n.In(o), "CabinetFace"));
    }

    public void Begin() => begin.Run();
}
