using System.Collections;
using System.Globalization;
using Orrowin.Engine;
using Orrowin.Engine.Input;
using Orrowin.Engine.Routines;
using Orrowin.Engine.Ui;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.objects.components;
using Orrowin.shell;

namespace Orrowin.debug;

// Small components a developer places in a test scene to measure or provoke things. The game itself creates
// none of them (the auto tapper and the screenshot set live with the tools that create them).

/// <summary>
/// A frame-rate counter that survives scene changes: every frame adds the frame's rate, and every
/// <see cref="frequency"/> seconds the mean rate is written with <see cref="nbDecimal"/> decimals (0 to 10).
/// </summary>
public sealed class FPSCounterMB : Component
{
    public const int k_maxDecimals = 10;

    public int nbDecimal = 1;
    public float frequency = 0.5f;
    private float accum;
    private int frames;
    private string sFPS = "";

    /// <summary>The last frame-rate text (empty until the first interval has passed).</summary>
    public string FramePerSecond => sFPS;

    protected override void Awake()
    {
        if (SceneObject.Parent == null)
        {
            SceneObject.KeepAcrossScenes();
        }
    }

    protected override void Start() => StartRoutine(FPS());

    protected override void Update()
    {
        // Time scale over the scaled frame time: the real frames per second, also while the game runs slower.
        EngineTime time = Host.Time;
        if (time.DeltaTime > 0f)
        {
            accum += time.TimeScale / time.DeltaTime;
            frames++;
        }
    }

    private IEnumerator FPS()
    {
        while (true)
        {
            yield return Wait.Seconds(frequency);
            if (frames > 0)
            {
                sFPS = Format(accum / frames, nbDecimal);
            }
            accum = 0f;
            frames = 0;
        }
    }

    /// <summary>The rate as a fixed-point number with the decimals kept within 0 to 10.</summary>
    public static string Format(float fps, int decimals) =>
        fps.ToString("F" + Math.Clamp(decimals, 0, k_maxDecimals).ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
}

/// <summary>
/// Makes the game run at about <see cref="TargetFPS"/> by wasting time each frame: the number of waster loops
/// goes up or down by 10,000 while the frame rate is more than 3 % off the target; with a spike interval every
/// so often one frame wastes 60 times as much.
/// </summary>
public sealed class LowFramerateSimulator : Component
{
    public const int k_listSize = 10;
    public const int k_loopStep = 10000;
    public const float k_allowedVariance = 0.03f;
    public const int k_spikeFactor = 60;

    private readonly Queue<float> m_recentFrameTimes = new(k_listSize);
    private readonly Orrowin.foundation.time.Timer m_spikeTimer = new(0f, false);
    private float m_currentFrameRate = 60f;
    private float m_averageFrameRate = 60f;
    private int m_numWasterLoops;

    public float TargetFPS { get; set; } = 5f;

    /// <summary>Seconds between lag spikes; 0 or less for none.</summary>
    public float LagSpikeEveryNSeconds { get; set; }

    public UiLabel? LabelTarget { get; set; }
    public UiLabel? LabelFPSAvg { get; set; }
    public UiLabel? LabelTimeWasterLoops { get; set; }

    public int NumWasterLoops => m_numWasterLoops;
    public float CurrentFrameRate => m_currentFrameRate;
    public float AverageFrameRate => m_averageFrameRate;

    /// <summary>How many lag spikes have been wasted so far.</summary>
    public int Spikes { get; private set; }

    protected override void Update()
    {
        float dt = Host.Time.UnscaledDeltaTime;
        if (dt <= 0f)
        {
            return;
        }
        if (m_recentFrameTimes.Count > k_listSize - 1)
        {
            m_recentFrameTimes.Dequeue();
        }
        m_recentFrameTimes.Enqueue(dt);
        m_currentFrameRate = 1f / dt;
        float sum = 0f;
        foreach (float t in m_recentFrameTimes)
        {
            sum += t;
        }
        m_averageFrameRate = 1f / (sum / m_recentFrameTimes.Count);

        if (MathF.Abs(1f - m_currentFrameRate / TargetFPS) > k_allowedVariance)
        {
            m_numWasterLoops = m_currentFrameRate > TargetFPS ? m_numWasterLoops + k_loopStep : Math.Max(0, m_numWasterLoops - k_loopStep);
        }

        bool spikes = LagSpikeEveryNSeconds > 0f;
        if (spikes)
        {
            if (m_spikeTimer.OriginalTime != LagSpikeEveryNSeconds)
            {
                m_spikeTimer.Set(LagSpikeEveryNSeconds);
            }
            else
            {
                m_spikeTimer.Update(dt);
            }
        }
        WasteTime(m_numWasterLoops);
        if (spikes && m_spikeTimer.Done)
        {
            WasteTime(m_numWasterLoops * k_spikeFactor);
            m_spikeTimer.Set(LagSpikeEveryNSeconds);
            Spikes++;
        }

        if (LabelTarget != null)
        {
            LabelTarget.Text = TargetFPS.ToString(CultureInfo.InvariantCulture);
        }
        if (LabelFPSAvg != null)
        {
            LabelFPSAvg.Text = Globals.TruncateFloatString(m_averageFrameRate.ToString(CultureInfo.InvariantCulture), 1);
        }
        if (LabelTimeWasterLoops != null)
        {
            LabelTimeWasterLoops.Text = m_numWasterLoops.ToString(CultureInfo.InvariantCulture);
        }
    }

    private static void WasteTime(int loops)
    {
        float sink = 0f;
        for (int i = 0; i < loops; i++)
        {
            sink += Globals.RandomFloat() * Globals.RandomFloat();
        }
        GC.KeepAlive(sink);
    }
}

/// <summary>
/// Times scene loads: N (or its button) loads the next scene of <see cref="sceneList"/> (wrapping round), and
/// the next frame shows how long it took. It stays across the loads it makes.
/// </summary>
public sealed class PerfTest_LoadScene : Component
{
    public const string k_prefix = "perftest_";

    public string[] sceneList = [];
    public UiLabel? textButton;
    public UiLabel? textStopwatchLabel;
    public UiLabel? textStopwatch;
    public int sceneIndex = -1;
    private double m_stopwatchStart;
    private bool goToNextScene;
    private bool didLoadNextScene;

    /// <summary>Milliseconds of the last timed load.</summary>
    public long LastLoadMilliseconds { get; private set; }

    /// <summary>Asks for the next scene (for a button).</summary>
    public void GoToNextScene() => goToNextScene = true;

    protected override void Awake()
    {
        if (SceneObject.Parent == null)
        {
            SceneObject.KeepAcrossScenes();
        }
    }

    protected override void Start()
    {
        SetText(textStopwatchLabel, "");
        SetText(textStopwatch, "");
        SetText(textButton, ShortName(NextSceneName()));
    }

    protected override void Update()
    {
        if (sceneList.Length == 0)
        {
            return;
        }
        if (didLoadNextScene)
        {
            didLoadNextScene = false;
            LastLoadMilliseconds = (long)Math.Round((Host.Clock.Seconds - m_stopwatchStart) * 1000.0);
            EngineLog.Log("  >> scene load time: " + LastLoadMilliseconds.ToString(CultureInfo.InvariantCulture));
            SetText(textStopwatchLabel, string.Format(CultureInfo.InvariantCulture, "Time to load {0}:", ShortName(sceneList[sceneIndex])));
            SetText(textStopwatch, string.Format(CultureInfo.InvariantCulture, "{0} ms", LastLoadMilliseconds));
            SetText(textButton, ShortName(NextSceneName()));
        }
        bool keyN = Host.GetModule<InputModule>()?.GetKeyDown(KeyCode.N) == true;
        if (keyN || goToNextScene)
        {
            sceneIndex = (sceneIndex + 1) % sceneList.Length;
            string name = sceneList[sceneIndex];
            EngineLog.Log("Loading scene: " + name);
            m_stopwatchStart = Host.Clock.Seconds;
            Host.Scenes.LoadSceneAsync(name);
            goToNextScene = false;
            didLoadNextScene = true;
        }
    }

    private string NextSceneName() => sceneList.Length == 0 ? "" : sceneList[(sceneIndex + 1) % sceneList.Length];

    /// <summary>The scene name without any "perftest_".</summary>
    public static string ShortName(string sceneName) => sceneName.Replace(k_prefix, "", StringComparison.Ordinal);

    private static void SetText(UiLabel? label, string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
    }
}

/// <summary>
/// A check of awaiting on the main thread: an awaiting test waits for the current completion source twice and
/// logs both results; a routine completes the source after 4 s, replaces it, starts a second awaiting test and
/// completes the new source 4 s later.
/// </summary>
public sealed class TestTask : Component
{
    private sealed class State
    {
        public TaskCompletionSource<TestTask> source = new();
    }

    private static State S => GameContext.Current.Get<State>();

    /// <summary>The completion source the awaiting tests wait on now (one per game).</summary>
    public static TaskCompletionSource<TestTask> source
    {
        get => S.source;
        set => S.source = value;
    }

    /// <summary>Whether the routine has completed both sources.</summary>
    public bool Finished { get; private set; }

    protected override void Start()
    {
        _ = EngineMainThreadDispatcher.Instance;
        _ = AwaitTest();
        StartRoutine(CompleteSources());
    }

    private static async Task AwaitTest()
    {
        TestTask first = await source.Task;
        TestTask second = await source.Task;
        EngineLog.Log("1 = " + first.Name + " ,2 = " + second.Name);
    }

    private IEnumerator CompleteSources()
    {
        yield return Wait.Seconds(4);
        source.TrySetResult(this);
        source = new TaskCompletionSource<TestTask>();
        _ = AwaitTest();
        yield return Wait.Seconds(4);
        source.TrySetResult(this);
        Finished = true;
    }

    /// <summary>Does nothing.</summary>
    public void EnterGame(bool entered) { }

    /// <summary>Does nothing.</summary>
    public void TestInitFirebaseTask() { }
}

/// <summary>Destroys the listed components when it starts, then itself; an empty list is reported.</summary>
public sealed class EditorComponentDisabler : Component
{
    public const string k_nothingToDisable = "EditorComponentDisabler had no component to disable.";

    public List<Component> m_componentsToDisable = new();

    protected override void Start()
    {
        if (m_componentsToDisable.Count > 0)
        {
            foreach (Component component in m_componentsToDisable)
            {
                if (component is { IsDestroyed: false })
                {
                    component.Destroy();
                }
            }
        }
        else
        {
            GuiManager.ErrorMessage(k_nothingToDisable);
        }
        Destroy();
    }
}

/// <summary>Holds the key objects of a scene for the editor; does nothing when it starts.</summary>
public sealed class KeyObjectDebugTool : Component
{
    public List<Component_KeyObject> keyObjects = new();
}

/// <summary>A marker for the level editor; no behaviour.</summary>
public sealed class MapLevelEditorHelper : Component
{
}
