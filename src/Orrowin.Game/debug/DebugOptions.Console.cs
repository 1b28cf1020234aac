using Orrowin.Engine;

namespace Orrowin.debug;

// The console demo among the showcases.
public sealed partial class DebugOptions
{
    public const string k_exampleCapsuleName = "Capsule";
    public const string k_fastCubeAlias = "FastCube";
    public const string k_fastCubeCommand = "Capsule.ExampleObject.SetRotatingSpeed 200";

    /// <summary>
    /// The console demo: its help text and the capsule "Capsule" in the current scene (they go with the scene), and
    /// the alias "FastCube" on the console. A second press takes the demo away.
    /// </summary>
    [DebugOption("Showcases", "Console demo")]
    public void ExampleScene()
    {
        GameHost host = GameHost.Current;
        ExampleScene? shown = host.FindFirst<ExampleScene>();
        if (shown is { IsDestroyed: false })
        {
            host.Destroy(shown.SceneObject);
            foreach (ExampleObject capsule in host.FindAll<ExampleObject>())
            {
                host.Destroy(capsule.SceneObject);
            }
            return;
        }
        new SceneObject(host, Orrowin.debug.ExampleScene.k_objectName).AddComponent<ExampleScene>();
        new SceneObject(host, k_exampleCapsuleName).AddComponent(new ExampleObject
        {
            materials =
            [
                new("Red", new Color(220, 60, 50)),
                new("Green", new Color(70, 190, 80)),
                new("Blue", new Color(60, 120, 230)),
            ],
        });
        DeveloperConsole.Current?.AddAlias(k_fastCubeAlias, k_fastCubeCommand);
    }
}
