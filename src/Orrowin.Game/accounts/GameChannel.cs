using Orrowin.economy.store;

namespace Orrowin.accounts;

/// <summary>
/// The distribution channel the game was installed through: loaded and initialised at start-up, asked to
/// confirm an exit, told about payments and asked to check open orders. The start-up loader drives it.
/// </summary>
public interface IChannel
{
    void OnLoad();

    /// <summary>Initialises the channel; the callback's <see cref="InitResult.EnterGame"/> says whether start-up may go on.</summary>
    void OnInit(Action<InitResult> callback);

    void TryExit(Action exitFunc);

    void AddPayResultListener(IPayResultListener listener);

    void CheckOrder();
}

/// <summary>What a channel answers to its initialisation; only <see cref="EnterGame"/> is read.</summary>
public sealed class InitResult
{
    public bool Success { get; set; }

    public string? Msg { get; set; }

    public bool EnterGame { get; set; } = true;
}

/// <summary>What a channel reports of a payment.</summary>
public interface IPayResultListener
{
    void Success(PaymentResult result, PremiumCurrencyPackDefinition definition);

    void Failed(PaymentResult result, PremiumCurrencyPackDefinition definition, string reason);

    void Cancel(PaymentResult result, PremiumCurrencyPackDefinition definition);

    void Finish(StoreProduct product, string transactionId);
}

/// <summary>One payment as a channel reports it.</summary>
public sealed class PaymentResult
{
    public string? ProductId { get; set; }

    public string OrderId { get; set; } = "";

    public string CpOrderId { get; set; } = "";
}

/// <summary>A channel's own sign-in answer.</summary>
public sealed class UserResult
{
    public bool Success { get; set; }

    public string? Uid { get; set; }

    public string? Name { get; set; }

    public string? Token { get; set; }

    public string? Msg { get; set; }
}

/// <summary>
/// The overseas channel, the desktop's only one: it has no SDK of its own, so loading does nothing, the game
/// may always start (answered before <see cref="OnInit"/> returns), an exit needs no confirmation, and there
/// are no payments or orders to hear about.
/// </summary>
public class OverseaChannel : IChannel
{
    public virtual void OnLoad()
    {
    }

    public virtual void OnInit(Action<InitResult> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        callback(new InitResult { Success = true, EnterGame = true, Msg = null });
    }

    public virtual void TryExit(Action exitFunc)
    {
        ArgumentNullException.ThrowIfNull(exitFunc);
        exitFunc();
    }

    public virtual void AddPayResultListener(IPayResultListener listener)
    {
    }

    public virtual void CheckOrder()
    {
    }
}

/// <summary>Through this a channel could refuse or delay entering the game.</summary>
public interface ILoginController
{
    /// <summary>Answers whether the game may be entered; an answer before this returns enters at once.</summary>
    void CanEnterGame(Action<bool> callback);

    void PlayGame();
}

/// <summary>Always allows, before <see cref="CanEnterGame"/> returns.</summary>
public class DefaultLoginController : ILoginController
{
    public virtual void CanEnterGame(Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        callback(true);
    }

    public virtual void PlayGame()
    {
    }
}
