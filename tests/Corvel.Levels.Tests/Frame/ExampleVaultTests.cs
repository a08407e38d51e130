/*
 * Plays the vault section through in one scene, including an early pull of the lever and a wrong
 * item. LoadVault builds the objects the graph looks up by name, Solve raises an object's solved
 * event, and the test moves on with Tw.Step or waits with Tw.Until for delayed effects. The
 * Journal is compared once at the end, so it also checks the order of all the stages.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Frame;

public sealed class ExampleVaultTests : WorldTest
{
    private readonly AudioClip hum = new("Hum", 2f);

    private Example_Vault LoadVault() => Tw.LoadScene(b =>
    {
        for (var i = 1; i <= 3; i++) b.Add<TestSolvedEvent>(b.Object("Dial_" + i));
        // The renderer starts on and the collider off, so the shake and the freeing of the lever
        // each show as a change.
        var lever = b.Object("Lever");
        b.Add<TestSolvedEvent>(lever);
        b.Add<MeshRenderer>(lever);
        b.Add<BoxCollider>(lever, c => c.Enabled = false);
        b.Add<TestReceiver>(b.Object("KeyReceiver"));
        b.Add<MeshRenderer>(b.Object("Lamp"), r => r.Enabled = false);
        b.Object("Door");
        b.Object("DoorOpen").Transform.Position = new Vector3(0f, 3f, 0f);
        b.Object("Floor").Transform.Position = new Vector3(0f, -1f, 0f);
        b.Object("Key");
        b.Object("Stone").Transform.Position = new Vector3(2f, 1f, 0f);
        b.Add<ParticleSystem>(b.Object("Sparks"));
        b.Add<TestHost<Example_Vault>>(b.Object("Vault"), h => h.Graph.Hum = hum);
    }).RootObjects.Single(o => o.Name == "Vault").GetComponent<TestHost<Example_Vault>>()!.Graph;

    /// <summary>
    /// Looks the object up by name on every call, so it must still exist and carry the component.
    /// </summary>
    private T Get<T>(string name) where T : SceneComponent => Tw.World.Find(name)!.GetComponent<T>()!;

    private void Solve(string name) => Get<TestSolvedEvent>(name).Raise();

    [Fact]
    public void The_vault_opens_once_the_dials_are_set_the_lever_pulled_and_the_key_dropped()
    {
        var vault = LoadVault();
        var ended = 0;
        vault.End += (_, _) => ended++;
        Tw.Step();

        Tw.Step("begin the section", vault.Begin);
        Assert.True(Get<MeshRenderer>("Lamp").Enabled);
        // The scene gives the lamp no AudioSource, so finding one with this clip shows that the
        // sound node ran.
        Assert.Same(hum, Get<AudioSource>("Lamp").Clip);
        Assert.Contains("Vault lit: Lamp", Tw.LogLines);

        Tw.Step("pull the lever too early", () => Solve("Lever"));
        // The toggle comes after a single-frame delay, so it is waited for, with a limit of one
        // second.
        Tw.Until("the lever shakes", () => !Get<MeshRenderer>("Lever").Enabled, 1f);
        Assert.False(vault.LeverPulled);

        Tw.Step("set two dials", () =>
        {
            Solve("Dial_1");
            Solve("Dial_2");
        });
        Assert.Equal(2, vault.DialsSet);
        Tw.Step("set the third dial", () => Solve("Dial_3"));
        Assert.True(vault.DialsDone);
        // The collider comes on half a second after the third dial.
        Tw.Until("the lever is free", () => Get<BoxCollider>("Lever").Enabled, 1f);

        Tw.Step("pull the lever", () => Solve("Lever"));
        // The door moves at once to the position of "DoorOpen"; only the note waits for the
        // one-second delay.
        Assert.Equal(new Vector3(0f, 3f, 0f), Tw.World.Find("Door")!.Transform.Position);
        Tw.Until("the door is open", () => vault.Journal.Contains("door open(Door)"), 2f);

        var receiver = Get<TestReceiver>("KeyReceiver");
        Tw.Step("drop the stone", () => receiver.Drop(Tw.World.Find("Stone")!));
        Assert.Equal(new Vector3(0f, -1f, 0f), Tw.World.Find("Stone")!.Transform.Position);
        Tw.Step("drop the key", () => receiver.Drop(Tw.World.Find("Key")!));
        Assert.True(vault.VaultOpen);
        Assert.True(Get<ParticleSystem>("Sparks").IsPlaying);
        Assert.False(Get<MeshRenderer>("Lamp").Enabled);
        Tw.Until("the section ends", () => ended == 1, 1f);

        Assert.Null(Tw.World.Find("Key"));
        // There is no "dial 3" entry, because the dial that completes the count leads to "dials
        // set" instead.
        Assert.Equal(["lever locked(Lever)", "dial 1(Dial_1)", "dial 2(Dial_2)", "dials set(Dial_1,Dial_2,Dial_3)",
            "door open(Door)", "wrong item(Stone)", "key in(Key)"], vault.Journal);
        Tw.AssertNoErrors();
    }
}
