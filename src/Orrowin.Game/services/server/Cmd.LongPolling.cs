using System.Collections;
using System.Globalization;
using System.Text.Json;
using Orrowin.accounts;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Web;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.levels.hud;
using Orrowin.liveops;
using Orrowin.shell;

namespace Orrowin.services.server;

/// <summary>One order of the publisher's long poll.</summary>
public sealed class LongPollingData
{
    public enum CMD
    {
        ClearUploadTimeCooldown = 0,
        UploadSaveData = 1,
        KickOffFromEvent = 2,
    }

    public int Cmd { get; init; }
    public int DataInt { get; init; }
    public string DataStr { get; init; } = "";
    public float DataFloat { get; init; }

    /// <summary>Runs the order; an order this client does not know, or one that does not fit the moment, does nothing.</summary>
    public void Execute()
    {
        switch ((CMD)Cmd)
        {
            case CMD.ClearUploadTimeCooldown:
                Logger.LastUploadTime = 0;
                Logger.LogNetwork("[服务器指令]:清空存档cd");
                break;
            case CMD.UploadSaveData:
                EngineMainThreadDispatcher.Instance.Enqueue(static () =>
                    Logger.UploadUserData(static reply => Logger.LogNetwork("[服务器指令]上传存档结果:" + reply), false));
                break;
            case CMD.KickOffFromEvent:
                KickOffFromEvent();
                break;
        }
    }

    private static void KickOffFromEvent()
    {
        if (Game.Instance is not { } game || !InLevel_UIEventHandler.IsPlayerInEventLevelAndEventIsPlayable() || QoEventManager.CurrentDefinition is not { } definition)
        {
            return;
        }
        ModalGeneric1ButtonDefinition dialog = ModalGeneric1ButtonDefinition.Create();
        dialog.SetTexts(ScriptLocalization.Get("Script/Event_Title").Replace("{0}", definition.EventName, StringComparison.Ordinal), ScriptLocalization.Get("Script/Event_Offline_Popup_Desc"));
        dialog.SetConfirmLabel(ScriptLocalization.Get("Script/Button_Okay"));
        dialog.SetObscureScreen(true);
        // The event goes when the player has read why: dropping it under the open level would let the level's
        // own event checks answer first.
        dialog.SetCallbacks(null, () =>
        {
            game.Request_LoadWorldMap();
            QoEventManager.ClearCurrentEvent();
        });
        PopupManager.Show(dialog, PopupAdditionMode.STACK);
        Logger.LogNetwork("[服务器指令]提出活动:弹出窗口");
    }
}

public sealed partial class Cmd
{
    /// <summary>A poll waits this long for the server to hold and answer.</summary>
    public static readonly TimeSpan k_pollTimeout = TimeSpan.FromSeconds(100);

    /// <summary>No more than one poll starts in this time, whatever the server answers.</summary>
    public const double k_minPollSpacingSeconds = 1;

    /// <summary>After a failed poll the next waits 1 s, doubling per failure up to 60 s.</summary>
    public const double k_firstRetrySeconds = 1;
    public const double k_maxRetrySeconds = 60;

    /// <summary>The most orders one reply may carry.</summary>
    public const int k_maxOrders = 100;

    /// <summary>Polls started by this channel (diagnostics and tests).</summary>
    public int PollsStarted { get; private set; }

    /// <summary>Whether a poll is on its way.</summary>
    public bool Polling { get; private set; }

    /// <summary>The wait after the last failed poll (0 after a good one).</summary>
    public double RetryWait { get; private set; }

    /// <summary>Whether the publisher lets the server's orders in ("enableServerCmd" of the remote settings; on until it says otherwise).</summary>
    private static bool ServerCmdEnabled => Game.Instance?.enableServerCmd ?? true;

    /// <summary>The wait after a failure, doubled from the last one within 1 to 60 s.</summary>
    public static double NextRetryWait(double current) => current <= 0 ? k_firstRetrySeconds : Math.Min(current * 2, k_maxRetrySeconds);

    private IEnumerator PollLoop()
    {
        double lastStart = double.NegativeInfinity;
        // Made once for the loop: a frame that waits for the next poll allocates nothing.
        bool ok = false;
        Action<bool> heard = r => ok = r;
        while (!Quitting)
        {
            double now = Host.Time.UnscaledTime;
            double gap = Math.Max(k_minPollSpacingSeconds, RetryWait);
            if (!PollServer.IsEnabled || !ServerCmdEnabled || now - lastStart < gap)
            {
                yield return null;
                continue;
            }
            lastStart = now;
            ok = false;
            IEnumerator poll = LongPollingRequest("polling", heard);
            yield return poll;
            RetryWait = ok ? 0 : NextRetryWait(RetryWait);
        }
    }

    /// <summary>
    /// One poll: a GET without cookie of "app/long/" + path below the publisher's base, 100 s at most; a good reply
    /// is checked whole and then its orders run in order. <paramref name="done"/> hears whether the poll went well.
    /// </summary>
    public IEnumerator LongPollingRequest(string orderPath, Action<bool>? done = null)
    {
        PollsStarted++;
        Polling = true;
        bool ok = false;
        try
        {
            ForgetJar(PollServer);
            string address = PollAddress(orderPath, AuthMgr.Instance.GetUserId(), GlobalDefine.Current.hardVersionCode,
                Orrowin.Engine.Platform.DeviceInfo.PlatformName, QoApp.ApplicationVersion);
            Task<WebResult> request;
            try
            {
                request = PollServer.GetAsync(address, new WebRequestOptions(k_pollTimeout, MaxReplyBytes: k_maxReplyBytes));
            }
            catch (Exception ex)
            {
                EngineLog.Error("polling error " + ex.Message);
                yield break;
            }
            yield return request;
            WebResult result = request.IsCompletedSuccessfully ? request.Finished() : WebResult.Failure("the poll failed");
            if (!result.Success)
            {
                EngineLog.Log("polling error " + (result.TimedOut ? "TimedOut" : "ConnectionError") + " " + result.StatusCode.ToString(CultureInfo.InvariantCulture));
                yield break;
            }
            List<LongPollingData> orders;
            try
            {
                orders = ParseOrders(result.Text);
            }
            catch (FormatException ex)
            {
                EngineLog.Error("polling error: the reply is refused: " + ex.Message);
                yield break;
            }
            ok = true;
            foreach (LongPollingData order in orders)
            {
                try
                {
                    order.Execute();
                }
                catch (Exception ex)
                {
                    // The later orders of this reply are skipped: they may rest on this one.
                    EngineLog.Exception(ex);
                    break;
                }
            }
        }
        finally
        {
            Polling = false;
            try
            {
                done?.Invoke(ok);
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex);
            }
        }
    }

    /// <summary>
    /// The orders of a poll reply: empty for an empty body; else a JSON list of at most 100 objects, each with an
    /// integer "Cmd" (and, when present, an integer "DataInt", a text "DataStr", a number "DataFloat"). Anything
    /// else refuses the whole reply, so that none of its orders runs.
    /// </summary>
    public static List<LongPollingData> ParseOrders(string body)
    {
        var orders = new List<LongPollingData>();
        if (string.IsNullOrWhiteSpace(body))
        {
            return orders;
        }
        CheckOrderCount(body);
        JsonDocument doc;
        try
        {
            doc = OutsideJson.Parse(body, 4);
        }
        catch (JsonException ex)
        {
            throw new FormatException("not JSON: " + ex.Message, ex);
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Array)
            {
                throw new FormatException("not a list of orders");
            }
            if (doc.RootElement.GetArrayLength() > k_maxOrders)
            {
                throw new FormatException("more than " + k_maxOrders + " orders");
            }
            foreach (JsonElement item in doc.RootElement.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Object)
                {
                    throw new FormatException("an order is not an object");
                }
                if (!item.TryGetProperty("Cmd", out JsonElement cmd) || cmd.ValueKind != JsonValueKind.Number || !cmd.TryGetInt32(out int order))
                {
                    throw new FormatException("an order has no integer Cmd");
                }
                orders.Add(new LongPollingData
                {
                    Cmd = order,
                    DataInt = item.TryGetProperty("DataInt", out JsonElement i) && i.ValueKind == JsonValueKind.Number && i.TryGetInt32(out int n) ? n : 0,
                    DataStr = item.TryGetProperty("DataStr", out JsonElement s) && s.ValueKind == JsonValueKind.String ? s.GetString()! : "",
                    DataFloat = item.TryGetProperty("DataFloat", out JsonElement f) && f.ValueKind == JsonValueKind.Number && f.TryGetSingle(out float x) ? x : 0f,
                });
            }
        }
        return orders;
    }

    /// <summary>A list of more than <see cref="k_maxOrders"/> items is refused as soon as the reader passes the last allowed one.</summary>
    private static void CheckOrderCount(string body)
    {
        var reader = new Utf8JsonReader(System.Text.Encoding.UTF8.GetBytes(body), new JsonReaderOptions { MaxDepth = 4 });
        int items = 0;
        try
        {
            while (reader.Read())
            {
                if (reader.CurrentDepth == 1 && reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray or JsonTokenType.String
                    or JsonTokenType.Number or JsonTokenType.True or JsonTokenType.False or JsonTokenType.Null && ++items > k_maxOrders)
                {
                    throw new FormatException("more than " + k_maxOrders + " orders");
                }
            }
        }
        catch (JsonException ex)
        {
            throw new FormatException("not JSON: " + ex.Message, ex);
        }
    }
}
