using System.Collections;
using System.Numerics;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.shell;
using Orrowin.shell.input;
using Orrowin.shell.mover;
using Orrowin.ui.widgets;

namespace Orrowin.ui.hud;

// The long-press indicator: while the setting is on, a press on the selected object that outlasts the tap timer
// plays a small ring under the finger (the templates in turn), and the first one ever explains it in a dialog.
public sealed partial class Component_ObjectInfoBar
{
    public const string k_longPressTipsTemplate = "ModalDialogLongPressTips";
    public const string k_longPressTipsTitle = "Script/LongPressTips_Title";
    public const string k_longPressTipsBody = "Script/LongPressTips_Body";

    /// <summary>The indicator's animation speed of one game (1; the debug options change it).</summary>
    private sealed class LongPressSpeed
    {
        public float Value = 1f;
    }

    /// <summary>How fast the long-press indicator plays (1 normal); a speed of 0 or less counts as 1.</summary>
    public static float AnimationSpeed
    {
        get => GameContext.Current.Get<LongPressSpeed>().Value;
        set => GameContext.Current.Get<LongPressSpeed>().Value = value > 0f ? value : 1f;
    }
    public const float k_animatedScale = 25f;
    public const float k_plainScale = 40f;
    public const float k_plainSeconds = 2f;

    /// <summary>The indicator templates, used in turn.</summary>
    public Prefab[] IndicatorAnim = [];

    /// <summary>Where an indicator is made (it is placed under the finger inside it).</summary>
    public SceneObject? IndicatorAnimPosition;

    private sealed class Counter
    {
        public uint AnimatorCnt;
    }

    /// <summary>Picks the indicator templates in turn, for the whole game.</summary>
    public static uint AnimatorCnt
    {
        get => GameContext.Current.Get<Counter>().AnimatorCnt;
        set => GameContext.Current.Get<Counter>().AnimatorCnt = value;
    }

    private readonly List<string> m_indicatorsMade = new();

    /// <summary>The templates of the indicators made so far in this scene, in order.</summary>
    public IReadOnlyList<string> IndicatorsMade => m_indicatorsMade;

    private IEnumerator LongPressIndicator()
    {
        if (IndicatorAnim == null)
        {
            yield break;
        }
        var previous = MasterObjectMover.ObjectMoverStatus.None;
        while (true)
        {
            MasterObjectMover.ObjectMoverStatus status = MasterObjectMover.Instance.TestClickIndicator();
            if (status == MasterObjectMover.ObjectMoverStatus.Canceled && previous != MasterObjectMover.ObjectMoverStatus.Canceled)
            {
                StartRoutine(PlayCanceledAnimation());
            }
            previous = status;
            yield return null;
        }
    }

    private IEnumerator PlayCanceledAnimation()
    {
        if (!Game.LongTouchTipsSeen)
        {
            Game.LongTouchTipsSeen = true;
            PopupManager.Show(ModalDialogDefinition.Create(k_longPressTipsTemplate), PopupAdditionMode.STACK);
        }
        if (IndicatorAnim.Length == 0 || IndicatorAnimPosition == null)
        {
            AnimatorCnt++;
            yield break;
        }
        Prefab template = IndicatorAnim[(int)(AnimatorCnt % (uint)IndicatorAnim.Length)];
        AnimatorCnt++;
        m_indicatorsMade.Add(template.Name);
        SceneObject indicator = template.Instantiate(IndicatorAnimPosition);
        PlaceUnderFinger(indicator);
        Component_AnimationEvent? events = indicator.GetComponentInChildren<Component_AnimationEvent>(includeInactive: true);
        if (indicator.GetComponent<IndicatorPulse>() is { } pulse)
        {
            pulse.Speed = AnimationSpeed;
            indicator.Transform.LocalPosition = Vector3.Zero;
            indicator.Transform.LocalScale = new Vector2(k_animatedScale, k_animatedScale);
        }
        else
        {
            indicator.Transform.LocalPosition = Vector3.Zero;
            indicator.Transform.LocalScale = new Vector2(k_plainScale, k_plainScale);
        }
        bool cancelled = false;
        if (events != null)
        {
            Task<bool> done = events.WaitComplete();
            while (!done.IsCompleted)
            {
                yield return null;
            }
            cancelled = done.IsCompletedSuccessfully && done.Finished();
        }
        else
        {
            float left = k_plainSeconds / AnimationSpeed;
            while (left > 0f && !indicator.IsDestroyed)
            {
                left -= Host.Time.DeltaTime;
                yield return null;
            }
            cancelled = indicator.IsDestroyed;
        }
        if (!cancelled && !indicator.IsDestroyed)
        {
            indicator.Destroy();
        }
    }

    /// <summary>The indicator's widget is anchored at the finger's place on the screen.</summary>
    private static void PlaceUnderFinger(SceneObject indicator)
    {
        if (indicator.GetComponent<UiWidget>() is not { } widget)
        {
            return;
        }
        Vector2 screen = InputManager.ScreenSize;
        Vector2 at = screen.X > 0f && screen.Y > 0f ? new Vector2(InputManager.MouseFingerXPercent, InputManager.MouseFingerYPercent) : new Vector2(0.5f);
        widget.AnchorMin = widget.AnchorMax = new Vector2(Math.Clamp(at.X, 0f, 1f), Math.Clamp(at.Y, 0f, 1f));
        widget.Pivot = new Vector2(0.5f);
        widget.Position = Vector2.Zero;
    }

    /// <summary>The long-press explanation, shown once: its header, body and okay.</summary>
    private static SceneObject BuildLongPressTips(GameHost host, SceneObject? parent)
    {
        Vector2 size = dialogs.Component_WUI_NormalDialog.k_size;
        SceneObject dialog = DialogTemplates.DialogPanel(host, parent, k_longPressTipsTemplate, size);
        var controller = dialog.AddComponent<LongPressTipsDialog>();
        DialogTemplates.Header(host, dialog, 28f, size.X).Text = ScriptLocalization.Get(k_longPressTipsTitle);
        dialogs.SmallDialogLayout.Body(host, dialog, size).Text = ScriptLocalization.Get(k_longPressTipsBody);
        UiButton okay = DialogTemplates.Button(host, dialog, "LongPressTipsOkay", DialogTemplates.k_blueButtonColor, (size.X - 180f) / 2f, size.Y - 78f, 180f, 52f);
        okay.Text = ScriptLocalization.Script.Button_Okay;
        okay.Clicked += _ => controller.Close();
        return dialog;
    }

    /// <summary>The controller of the long-press explanation: okay closes it.</summary>
    public sealed class LongPressTipsDialog : Component, IModalDialog
    {
        public void InitFromDefinition(ModalDialogDefinition definition)
        {
        }

        public void Close() => Component_WUI_UITransition.HideOrDeactivate(SceneObject);
    }

    /// <summary>
    /// The indicator's animation: the ring grows and fades once at its speed, then reports its close moment to
    /// the animation-event component beside it.
    /// </summary>
    public sealed class IndicatorPulse : Component
    {
        public const float k_seconds = 0.6f;
        public const float k_fromSize = 40f;
        public const float k_toSize = 120f;

        public float Speed = 1f;
        private float m_t;

        protected override void Update()
        {
            m_t += Host.Time.DeltaTime * Speed;
            float f = Math.Clamp(m_t / k_seconds, 0f, 1f);
            if (SceneObject.GetComponent<UiImage>() is { } image)
            {
                float s = k_fromSize + (k_toSize - k_fromSize) * f;
                image.Size = new Vector2(s, s);
                image.Alpha = 1f - f * f;
            }
            if (f >= 1f && SceneObject.GetComponent<Component_AnimationEvent>() is { Current: not Component_AnimationEvent.EventTime.Close } events)
            {
                events.OnEvent(Component_AnimationEvent.EventTime.Close);
            }
        }
    }

    /// <summary>One indicator template: a ring sprite with its pulse and the close moment it reports.</summary>
    private static Prefab IndicatorTemplate(string sprite) => new(sprite, (host, parent) =>
    {
        var obj = new SceneObject(host, sprite, parent);
        obj.AddComponent(new UiImage { Sprite = sprite, RaycastTarget = false }).Size = new Vector2(IndicatorPulse.k_fromSize, IndicatorPulse.k_fromSize);
        obj.AddComponent<IndicatorPulse>();
        obj.AddComponent<Component_AnimationEvent>();
        return obj;
    });
}
