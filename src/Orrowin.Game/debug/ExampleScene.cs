using System.Numerics;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.logging;

namespace Orrowin.debug;

/// <summary>The console demo's help text: how to open the console and what to type, in blue along the bottom.</summary>
public sealed class ExampleScene : Component
{
    public const string k_objectName = "ExampleScene";
    public const string k_helpText =
        "Hit ~ to show/hide the console.\nBegin by typing the name of a SceneObject and use the autocomplete to find variables and methods to run.\n" +
        "Try entering 'Capsule.ExampleObject.SetMaterial Green' (without 's) to call the SetMaterial method with 'Green' as the parameter.\n" +
        "Try the Alias system. One is setup for you already. Enter 'FastCube' (without 's).";

    public bool showingText = true;

    private UiLabel? m_label;
    private UiPanel? m_back;

    protected override void Awake()
    {
        SceneObject.AddComponent(new UiCanvas { SortOrder = DeveloperConsole.k_canvasSortOrder - 1 });
        // A dark band under the text: it stays readable over the buttons of the display.
        m_back = new SceneObject(Host, "HelpBack", SceneObject).AddComponent(new UiPanel { Color = new Color(10, 12, 20, 210), RaycastTarget = false });
        m_label = new SceneObject(Host, "HelpText", m_back.SceneObject).AddComponent(new UiLabel
        {
            Text = k_helpText,
            FontSize = 16f,
            Color = new Color(90, 150, 255),
            HorizontalAlign = UiTextAlign.Start,
            VerticalAlign = UiTextAlign.Start,
            Wrap = true,
            RaycastTarget = false,
        });
    }

    protected override void Update()
    {
        if (m_label == null || m_back == null) return;
        if (m_back.SceneObject.ActiveSelf != showingText) m_back.SceneObject.SetActive(showingText);
        Vector2 screen = Host.GetModule<UiModule>()?.VirtualSize ?? Vector2.Zero;
        m_back.SetRect(0f, screen.Y - 104f, screen.X, 104f);
        m_label.SetRect(10f, 4f, screen.X - 20f, 100f);
    }
}

/// <summary>A named colour the demo capsule can wear.</summary>
public sealed record ExampleMaterial(string name, Color color);

/// <summary>
/// The console demo's capsule: a list of materials, the current one, and a turn about its up axis at
/// <see cref="rotateSpeed"/> degrees a second while rotating. Its public methods are there to be called from the console.
/// </summary>
public sealed class ExampleObject : Component
{
    public List<ExampleMaterial> materials = [];
    public ExampleMaterial? currentMaterial;
    public bool rotate;
    public float rotateSpeed = 15f;

    /// <summary>Whether rotation starts on (an even chance when not given).</summary>
    public Func<bool> StartRotating { get; set; } = static () => Random.Shared.Next(2) == 0;

    /// <summary>The capsule's body, in the material's colour; its width follows the turn, as a capsule seen from the front.</summary>
    private UiPanel? m_body;
    private float m_angle;

    public float Angle => m_angle;

    protected override void Start()
    {
        if (materials.Count == 0)
        {
            EngineLog.Log("ExampleObject has no materials set");
        }
        else
        {
            currentMaterial = materials[0];
        }
        rotate = StartRotating();
        SceneObject.AddComponent(new UiCanvas { SortOrder = DeveloperConsole.k_canvasSortOrder - 2 });
        m_body = new SceneObject(Host, "Body", SceneObject).AddComponent(new UiPanel { CornerRadius = 40f, RaycastTarget = false });
        Paint();
    }

    protected override void Update()
    {
        if (rotate)
        {
            m_angle = (m_angle + rotateSpeed * Host.Time.DeltaTime) % 360f;
        }
        if (m_body != null)
        {
            float width = 80f * Math.Max(0.08f, MathF.Abs(MathF.Cos(m_angle * MathF.PI / 180f)));
            m_body.SetCentered(width, 200f, 0f, 40f);
        }
    }

    public void ToggleRotation() => rotate = !rotate;

    public void SetRotatingSpeed(float speed)
    {
        rotateSpeed = speed;
        rotate = true;
    }

    public void SetMaterial(string name)
    {
        ExampleMaterial? found = materials.Find(m => m.name == name);
        if (found == null)
        {
            EngineLog.Log("No material named '" + name + "' for " + SceneObject.Name + "; valid materials: " + string.Join(", ", materials.Select(m => m.name)));
            return;
        }
        currentMaterial = found;
        Paint();
    }

    public string GetCurrentMaterial() => currentMaterial?.name ?? "";

    private void Paint()
    {
        if (m_body != null) m_body.Color = currentMaterial?.color ?? Color.Grey;
    }
}
