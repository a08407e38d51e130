/*
 * Loads a small menu scene for a given platform and checks which control manager
 * FrontEndGameController adds and which objects that manager lets touches reach. Two targets
 * differ in place and layer, and the recorder on each collects the names of the touch messages it
 * gets.
 */
using Corvel.Engine;
using Corvel.Game.Tests.Level;
using Corvel.Testing;

namespace Corvel.Game.Tests.Frontend;

public sealed class FrontEndGameControllerTests : WorldTest
{
    [Theory]
    [InlineData(RuntimePlatform.Android, typeof(ControlManagerIOS))]
    [InlineData(RuntimePlatform.IPhonePlayer, typeof(ControlManagerIOS))]
    [InlineData(RuntimePlatform.WindowsPlayer, typeof(ControlManagerPC))]
    [InlineData(RuntimePlatform.LinuxPlayer, typeof(ControlManagerPC))]
    public void The_menu_gets_the_touch_manager_of_its_platform_and_touches_own_only_objects_of_layer_0(RuntimePlatform platform, Type manager)
    {
        // Set before the scene loads, since the controller picks its manager while starting up.
        Tw.World.App.Platform = platform;
        // The tap must use the pointer kind the manager listens to; Android shares the touch
        // manager with iPhone.
        var pointer = manager == typeof(ControlManagerIOS) ? PointerKind.Touch : PointerKind.Mouse;
        TouchRecorder menu = null!, background = null!, item = null!;
        SceneObject backgroundObject = null!, itemObject = null!;
        Tw.LoadScene(b =>
        {
            var camera = b.Object("Menu Camera", new Vector3(0, 0, -10));
            camera.Tag = Camera.MainCameraTag;
            b.Add<Camera>(camera);
            var controller = b.Object("FrontEndGameController");
            b.Add<TouchInterface>(controller);
            menu = b.Add<TouchRecorder>(controller);
            b.Add<FrontEndGameController>(controller);
            // The boxes are 2 wide around x = -2 and x = 2, covering -3 to -1 and 1 to 3, so a tap
            // on one cannot hit the other.
            backgroundObject = Target(b, "Background", new Vector3(-2, 0, 0), 0, out background);
            itemObject = Target(b, "Item", new Vector3(2, 0, 0), LayerTable.MainObject, out item);
        }, "MainMenu");
        Tw.Step();

        Tw.TapObject(backgroundObject, pointer: pointer);
        Tw.TapObject(itemObject, pointer: pointer);
        Tw.Step(2);

        var added = Tw.World.Find("FrontEndGameController")!.GetComponent<FrontEndGameController>()!.ControlManager!;
        Assert.IsType(manager, added);
        Assert.Same(ControlManagerBase.Instance, added);
        // The filter is a bit mask: 1 is bit 0, which lets through layer 0 and nothing else.
        Assert.Equal(1, added.TouchLayerFilter);
        Assert.Contains(TouchInterface.TouchStartMessage, background.Names);
        Assert.Empty(item.Names);
        // The controller's object has no collider, yet it hears touch starts as well.
        Assert.Contains(TouchInterface.TouchStartMessage, menu.Names);
        Tw.AssertNoErrors();
    }

    private static SceneObject Target(SceneBuilder b, string name, Vector3 at, int layer, out TouchRecorder recorder)
    {
        var obj = b.Object(name, at);
        obj.Layer = layer;
        b.Add<BoxCollider>(obj, c => c.Size = new Vector3(2, 2, 0.5f));
        b.Add<TouchInterface>(obj);
        recorder = b.Add<TouchRecorder>(obj);
        return obj;
    }
}
