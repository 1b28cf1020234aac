using System.Numerics;
using Orrowin.Engine;
using Orrowin.Engine.Tweens;
using Orrowin.shell;
using Timer = Orrowin.foundation.time.Timer;

namespace Orrowin.objects.components;

/// <summary>
/// The idle bob, sway and pulse of a plain scene object (interface icons, pulsing baubles), without a
/// board object behind it. Unlike the board object's idle tween it does not watch for calm frames: once
/// started it runs until it is stopped, and a stopped one starts again after its delay (at once when the
/// template sets no random delay). Plain objects do pulse when the template asks for it.
/// </summary>
public sealed class Component_GameObjBaseAnimTween : Component
{
    public float m_randomAnimDelayMax;
    public float m_animTimePos = 1.5f, m_TweenPosX, m_TweenPosY = 0.05f;
    public Ease m_PosEase = Ease.InOutQuad;
    public float m_animTimeRot = 2f, m_TweenRot;
    public LoopType m_RotLoop = LoopType.PingPong;
    public Ease m_RotEase = Ease.InOutQuad;
    public float m_animTimeScale = 1f, m_TweenScale;
    public bool m_pullOverallMovementScaleFactorFromRoot;

    private Timer? m_delayTimer;
    private bool m_enabled = true;
    private bool m_setupComplete;
    private bool m_animationPlaying;

    public bool IsAnimEnabled => m_enabled;
    public bool IsPlaying => m_animationPlaying;

    private TweenModule? Tweens => Host.GetModule<TweenModule>();

    private void SetUp()
    {
        if (m_setupComplete)
        {
            return;
        }
        m_setupComplete = true;
        if (m_randomAnimDelayMax > 0f)
        {
            m_delayTimer = new Timer(Globals.Random(0f, m_randomAnimDelayMax), false);
        }
        if (m_RotLoop == LoopType.Restart)
        {
            m_RotEase = Ease.Linear;
        }
    }

    protected override void Update()
    {
        SetUp();
        if (!m_enabled)
        {
            return;
        }
        if (m_delayTimer is { Going: true })
        {
            m_delayTimer.Update(Host.Time.DeltaTime);
        }
        else if (!m_animationPlaying)
        {
            StartAnim();
        }
    }

    public void StartAnim()
    {
        SetUp();
        if (Tweens is not { } tweens)
        {
            return;
        }
        m_animationPlaying = true;
        float f = m_pullOverallMovementScaleFactorFromRoot ? Transform.LocalScale.X : 1f;
        if (m_TweenPosX != 0f || m_TweenPosY != 0f)
        {
            tweens.MoveBy(SceneObject, new Vector3(f * m_TweenPosX, f * m_TweenPosY, 0f), m_animTimePos)
                .SetLoops(-1, LoopType.PingPong).SetEase(m_PosEase).SetName(Component_BaseAnimTween.k_tweenName).SetRecyclable();
        }
        if (m_TweenRot != 0f)
        {
            tweens.RotateBy(SceneObject, m_TweenRot, m_animTimeRot).SetLoops(-1, m_RotLoop).SetEase(m_RotEase).SetName(Component_BaseAnimTween.k_tweenName).SetRecyclable();
        }
        if (m_TweenScale != 0f)
        {
            tweens.ScaleBy(SceneObject, m_TweenScale, m_animTimeScale).SetLoops(-1, LoopType.PingPong).SetEase(Ease.InOutQuad)
                .SetName(Component_BaseAnimTween.k_tweenName).SetRecyclable();
        }
    }

    public void StopAnim()
    {
        SetUp();
        m_animationPlaying = false;
        Tweens?.Stop(SceneObject, Component_BaseAnimTween.k_tweenName);
        m_delayTimer?.Reset();
    }

    public void EnableAnim() => m_enabled = true;

    public void DisableAnim()
    {
        if (!m_enabled)
        {
            return;
        }
        StopAnim();
        m_enabled = false;
    }

    /// <summary>The rectangle the bob spans from the object's current local position.</summary>
    public Rect? GetMovementBounds()
    {
        Vector3 o = Transform.LocalPosition;
        float x0 = Math.Min(o.X, o.X + m_TweenPosX), y0 = Math.Min(o.Y, o.Y + m_TweenPosY);
        return new Rect(x0, y0, Math.Abs(m_TweenPosX), Math.Abs(m_TweenPosY));
    }
}
