namespace Corvel.Engine;

/// <summary>
/// The top of a tree of widgets. It scales itself by 2 / screen height, so that one unit below it is one screen
/// pixel through an orthographic UI camera of size 1 that looks at it.
/// </summary>
public sealed class UiRoot : SceneComponent
{
    protected override void OnEnable()
    {
        World.Ui.AddRoot(this);
        FitToScreen();
    }

    protected override void OnDisable() => World.Ui.RemoveRoot(this);

    protected override void Update() => FitToScreen();

    private void FitToScreen()
    {
        var height = World.Screen.Height;
        if (height <= 0) return;
        var s = 2f / height;
        if (Transform.LocalScale != new Vector3(s, s, s)) Transform.LocalScale = new Vector3(s, s, s);
    }
}
