namespace Orrowin.save.records;

/// <summary>A record whose pooled parts go back to their pools when it is reset after an export.</summary>
public interface IResetAble
{
    void Reset();
}
