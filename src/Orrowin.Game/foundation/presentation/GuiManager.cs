using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.services;
using Orrowin.shell;

namespace Orrowin.foundation.presentation;

/// <summary>One developer message: its display text is built once.</summary>
public sealed class DevMessage
{
    public readonly string m_message;

    public DevMessage(string message, bool showTrace = false) : this(null, message, showTrace) { }

    public DevMessage(Exception exception) : this(exception, "", true) { }

    public DevMessage(Exception exception, string message) : this(exception, message, true) { }

    public DevMessage(Exception? exception, string? message, bool showTrace)
    {
        string text;
        if (exception == null)
        {
            text = message ?? "";
        }
        else if (string.IsNullOrEmpty(message))
        {
            text = exception.Message;
        }
        else
        {
            text = "Exception: " + exception.Message + "\n\n" + message;
        }
        if (showTrace)
        {
            text += Globals.GetStackTrace();
        }
        m_message = text;
    }

    public override bool Equals(object? obj) => obj is DevMessage other && other.m_message == m_message;

    public override int GetHashCode() => m_message.GetHashCode(StringComparison.Ordinal);

    public override string ToString() => m_message;
}

/// <summary>
/// The channel through which every part reports a non-fatal problem. In a development build reports
/// go to the engine log at error level; in a release build to the crash log. The caller always carries on.
/// </summary>
public sealed partial class GuiManager : Singleton<GuiManager>
{
    public const string k_SortingLayer_UI = "Screen UI";
    public const string k_SortingLayer_Default = "Default";
    public const int k_numUINumberSteps = 25;
    public const int k_numUINumberStepsForNegativeDeltas = 2;

    /// <summary>The developer messages waiting for this game's message window.</summary>
    public static Queue<DevMessage> MessageQueue => F.MessageQueue;
    public static bool s_errorsEnabled { get => F.s_errorsEnabled; set => F.s_errorsEnabled = value; }
    public static bool s_currentlyTickingBonusPoints { get => F.s_currentlyTickingBonusPoints; set => F.s_currentlyTickingBonusPoints = value; }

    /// <summary>Whether a game starts as a development build: the build configuration's.</summary>
#if DEBUG
    public const bool k_developmentBuild = true;
#else
    public const bool k_developmentBuild = false;
#endif

    /// <summary>
    /// Whether this game runs as a development build (reports go to the engine log): the build's, unless its
    /// start-up (or a test) switches it; each game has its own.
    /// </summary>
    public static bool DevelopmentBuild
    {
        get => F.DevelopmentBuild;
        set => F.DevelopmentBuild = value;
    }

    public static bool IsErrorPopupEnabled() => F.DevelopmentBuild;

    /// <summary>The message window is never filled: this only asks whether it could show.</summary>
    public static void EnqueueMessage(DevMessage message) => _ = IsErrorPopupEnabled();

    public static void ErrorMessage(string message)
    {
        if (IsErrorPopupEnabled())
        {
            ErrorMessage(message, true);
            return;
        }
        Guard(() => FirebaseWrapper.Ins.Impl.Log(message));
    }

    public static void ErrorMessage(string message, bool showTrace)
    {
        if (!IsErrorPopupEnabled())
        {
            return;
        }
        var dev = new DevMessage(message, showTrace);
        EnqueueMessage(dev);
        EngineLog.Error(dev.m_message);
    }

    public static void ErrorMessage(Exception exception)
    {
        if (IsErrorPopupEnabled())
        {
            var dev = new DevMessage(exception);
            EnqueueMessage(dev);
            EngineLog.Error(dev.m_message);
            return;
        }
        // A release build keeps the exception in the crash log rather than dropping it.
        Guard(() => FirebaseWrapper.Ins.Impl.LogException(exception, exception.GetType().FullName + ": " + exception.Message));
    }

    public static void ErrorMessage(Exception exception, string message)
    {
        if (IsErrorPopupEnabled())
        {
            EngineLog.Exception(exception);
            EngineLog.Error(message);
            EnqueueMessage(new DevMessage(exception, message));
            return;
        }
        Guard(() => FirebaseWrapper.Ins.Impl.LogException(exception, message));
    }

    public static void Message(string message)
    {
        if (IsErrorPopupEnabled())
        {
            ErrorMessage(message, false);
        }
    }

    /// <summary>Marks that the points counter now ticks up bonus points.</summary>
    public static void SwapToBonusPointSoundAndVFX() => s_currentlyTickingBonusPoints = true;

    /// <summary>
    /// One tick-up step of a number label towards its target: a numberOfSteps-th of the distance, at least 1.
    /// False when the label was left alone (already there, or its text is not a number).
    /// </summary>
    public static bool UpdateUINumberIncrementally(ITextLabel label, ulong targetAmount, string nameOfLabelDebug, int numberOfSteps)
    {
        if (!TryParseLabel(label, nameOfLabelDebug, out ulong value))
        {
            return false;
        }
        if (value == targetAmount)
        {
            return false;
        }
        // The distance is taken in 64 bits like the totals: a 32-bit delta wraps for large totals.
        bool up = targetAmount > value;
        ulong distance = up ? targetAmount - value : value - targetAmount;
        ulong step = numberOfSteps <= 0 ? 0 : distance / (ulong)numberOfSteps;
        if (step == 0)
        {
            step = 1;
        }
        value = up ? value + step : value - step;
        label.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:n0}", value);
        return true;
    }

    public static bool UpdateUINumberIncrementally(ITextLabel label, ulong targetAmount, string nameOfLabelDebug) =>
        UpdateUINumberIncrementally(label, targetAmount, nameOfLabelDebug, k_numUINumberSteps);

    public static bool UpdateUINumberIncrementally(ITextLabel label, ulong targetAmount, string nameOfLabelDebug, bool decreaseStepsForNegativeDeltas)
    {
        if (!decreaseStepsForNegativeDeltas)
        {
            return UpdateUINumberIncrementally(label, targetAmount, nameOfLabelDebug, k_numUINumberSteps);
        }
        if (!TryParseLabel(label, nameOfLabelDebug, out ulong value))
        {
            return false;
        }
        int steps = value < targetAmount ? k_numUINumberSteps : k_numUINumberStepsForNegativeDeltas;
        return UpdateUINumberIncrementally(label, targetAmount, nameOfLabelDebug, steps);
    }

    private static bool TryParseLabel(ITextLabel label, string nameOfLabelDebug, out ulong value)
    {
        if (ulong.TryParse(label.Text, System.Globalization.NumberStyles.AllowThousands, System.Globalization.CultureInfo.InvariantCulture, out value))
        {
            return true;
        }
        ErrorMessage("Error trying to convert " + nameOfLabelDebug + " number label to an int: " + label.Text);
        return false;
    }

    private static void Guard(Action report)
    {
        try
        {
            report();
        }
        catch (Exception ex)
        {
            // The channel never throws back at its caller.
            EngineLog.Error("error report failed: " + ex.Message);
        }
    }
}

/// <summary>A text label of the interface kit, as far as the number tick-up needs it.</summary>
public interface ITextLabel
{
    string Text { get; set; }
}
