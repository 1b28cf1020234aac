using Orrowin.foundation.time;

namespace Orrowin.accounts.identify;

/// <summary>A login or logout record to report; nothing builds one in this edition.</summary>
public interface IUserBehaviours
{
    void UpdateNo(int no);
}

public class UserBehaviours : IUserBehaviours
{
    public enum BehavioursType
    {
        Logout = 0,
        Login = 1,
    }

    public int no;
    public string si = "";
    public BehavioursType bt;
    /// <summary>When the record was made, in Unix seconds.</summary>
    public long ot = WallClock.LocalNow().ToUnixTime();
    public int ct;

    public void UpdateNo(int no) => this.no = no;
}

public sealed class GuestBehaviours : UserBehaviours
{
    public string di = "";

    public GuestBehaviours() => ct = 2;
}

public sealed class RealNameUserBehaviours : UserBehaviours
{
    public string pi = "";

    public RealNameUserBehaviours() => ct = 0;
}
