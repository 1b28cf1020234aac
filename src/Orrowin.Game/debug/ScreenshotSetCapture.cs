using System.Collections;
using System.Globalization;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Rendering;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.levels.hud;
using Orrowin.shell;
using Orrowin.ui.dialogs;

namespace Orrowin.debug;

/// <summary>
/// Takes the screenshot set (F12 in a Debug build): time stands still and the heads-up parts that would spoil a
/// shot are hidden; the next frame the set is written as PNGs to the data folder's "screenshots/"; then time runs
/// again, the hidden parts come back and the object removes itself.
/// </summary>
public sealed class ScreenshotSetCapture : Component
{
    public const string k_templateName = "ScreenshotSetCapture";
    public const string k_folderName = "screenshots";

    /// <summary>The frames of one set (each a PNG).</summary>
    public const int k_shotsInSet = 1;

    public int step;
    public bool m_unhideDiscovery, m_unhideScore, m_unhideScrollLock, m_unhideDiscuss;

    private bool m_takingShots;

    /// <summary>The PNGs this set wrote.</summary>
    public List<string> Written { get; } = new();

    /// <summary>Adds the template to the built-in resources (once).</summary>
    public static void Register()
    {
        if (!PrefabDB.HasResource(k_templateName))
        {
            PrefabDB.RegisterResource(k_templateName, static (host, parent) =>
            {
                var holder = new SceneObject(host, k_templateName, parent);
                holder.AddComponent<ScreenshotSetCapture>();
                return holder;
            });
        }
    }

    protected override void Start()
    {
        Host.Time.TimeScale = 0f;
        if (Game.InLevelOrHome && InLevel_UIEventHandler.Current is { } hud)
        {
            m_unhideDiscovery = Hide(hud.DiscoveryHudButton?.SceneObject);
            m_unhideScore = Hide(hud.ScoreLabel?.SceneObject);
            m_unhideScrollLock = Hide(hud.ScrollLockButton?.SceneObject);
        }
        if ((Game.InLevelOrHome || Game.InWorld) && Discuss_Button.Exists)
        {
            m_unhideDiscuss = Hide(Discuss_Button.Instance?.SceneObject);
        }
    }

    protected override void Update()
    {
        if (m_takingShots)
        {
            return;
        }
        if (step == 0)
        {
            m_takingShots = true;
            StartRoutine(TakeSet());
            step = 1;
            return;
        }
        Host.Time.TimeScale = 1f;
        if (InLevel_UIEventHandler.Current is { } hud)
        {
            Show(m_unhideDiscovery, hud.DiscoveryHudButton?.SceneObject);
            Show(m_unhideScore, hud.ScoreLabel?.SceneObject);
            Show(m_unhideScrollLock, hud.ScrollLockButton?.SceneObject);
        }
        if (Discuss_Button.Exists)
        {
            Show(m_unhideDiscuss, Discuss_Button.Instance?.SceneObject);
        }
        SceneObject.Destroy();
    }

    /// <summary>Each shot waits for a frame drawn without the hidden parts, then writes it.</summary>
    private IEnumerator TakeSet()
    {
        string folder = Path.Combine(Host.GetModule<Orrowin.Engine.Platform.Application>()?.DataPath ?? Orrowin.shell.GameBoot.DataFolder, k_folderName);
        IGraphicsDevice? graphics = Host.GetModule<RenderModule>()?.Graphics;
        string stamp = Orrowin.foundation.time.QoDate.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (int i = 0; i < k_shotsInSet; i++)
        {
            yield return null;
            string file = Path.Combine(folder, stamp + "-" + (i + 1).ToString(CultureInfo.InvariantCulture) + ".png");
            if (graphics != null && graphics.SaveScreenshot(file))
            {
                Written.Add(file);
                EngineLog.Log("[screenshots] " + file);
            }
            else
            {
                GuiManager.ErrorMessage("The screenshot could not be written: " + file);
            }
        }
        m_takingShots = false;
    }

    private static bool Hide(SceneObject? part)
    {
        if (part == null || part.IsDestroyed || !part.ActiveSelf)
        {
            return false;
        }
        part.SetActive(false);
        return true;
    }

    private static void Show(bool wasVisible, SceneObject? part)
    {
        if (wasVisible && part is { IsDestroyed: false })
        {
            part.SetActive(true);
        }
    }
}
