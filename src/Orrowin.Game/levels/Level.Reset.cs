using Orrowin.creatures;
using Orrowin.foundation.presentation;
using Orrowin.objects;
using Orrowin.save.records;
using Orrowin.save.storage;
using Orrowin.shell;

namespace Orrowin.levels;

/// <summary>A special state of the level: <see cref="ResetIsASuccess"/> makes a reset count as a success.</summary>
public enum SpecialStateID
{
    NONE = 0,
    ResetIsASuccess = 1,
}

public enum LevelResettingStateID
{
    NONE = 0,
    StartReset = 1,
    PauseBeforeExit = 2,
    ResetAndExit = 3,
}

// The reset: the summoned dragons go home, and the level leaves with its save deleted (the level options'
// reset, and a challenge lost on time).
public sealed partial class Level
{
    public const float k_reset_pauseBeforeExit = 2f;

    public LevelResettingStateID m_resettingState = LevelResettingStateID.NONE;
    public SpecialStateID m_specialStateID = SpecialStateID.NONE;

    public void SetSpecialState(SpecialStateID id) => m_specialStateID = id;

    private void Update_Resetting(float dt)
    {
        switch (m_resettingState)
        {
            case LevelResettingStateID.NONE:
                GuiManager.ErrorMessage("Somehow in the Resetting state without the resetting substate set to anything but NONE.");
                m_resettingState = LevelResettingStateID.StartReset;
                break;
            case LevelResettingStateID.StartReset:
                bool sent = Update_Instant_UnSummonAll();
                m_resettingState = sent ? LevelResettingStateID.PauseBeforeExit : LevelResettingStateID.ResetAndExit;
                m_stateDelay = k_reset_pauseBeforeExit;
                LevelUtils.EndLevel(this, m_specialStateID == SpecialStateID.ResetIsASuccess ? EnumLevelEndStatus.SUCCESS : EnumLevelEndStatus.RESTART);
                break;
            case LevelResettingStateID.PauseBeforeExit:
                m_stateDelay -= dt;
                if (m_stateDelay <= 0f)
                {
                    m_resettingState = LevelResettingStateID.ResetAndExit;
                }
                break;
            case LevelResettingStateID.ResetAndExit:
                m_resettingState = LevelResettingStateID.NONE;
                LeaveAfterEnd();
                break;
        }
    }

    /// <summary>Every summoned dragon still on the board goes home at once; answers whether any did.</summary>
    public bool Update_Instant_UnSummonAll()
    {
        bool any = false;
        foreach (Monster dragon in Monster.Monsters.ToArray())
        {
            if (!dragon.IsDestroyed && dragon.m_homeLevelID.Length > 0 && dragon.m_homeLevelID != ID)
            {
                UnSummon(dragon);
                any = true;
            }
        }
        return any;
    }

    /// <summary>Whether the saved challenge of a level ran out of time (such a save is not resumed: the challenge is lost).</summary>
    public static bool SavedChallengeTimeIsUp(string id)
    {
        SaveData_Level? record = LoadSaveFileWithID(id);
        if (record == null)
        {
            return false;
        }
        bool up = record.m_timeRemaining == 0f;
        record.Reset();
        return up;
    }
}
