using System.Globalization;
using System.Numerics;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Rendering;
using Orrowin.foundation.presentation;
using Orrowin.shell;

namespace Orrowin.levels.worldmap;

/// <summary>
/// The star row under a level marker: one star per star goal (three for a challenge, none for a secret level
/// or the camp), filled up to the most stars earned, centred under the marker at any marker scale.
/// </summary>
public sealed class Component_MapStarSet : Component
{
    public const float k_starSpacing = 0.3f;
    public const string k_filledSprite = "Icon_Star";
    public const string k_unfilledSprite = "Icon_StarEmpty";

    private readonly List<SpriteRenderer> m_stars = new();
    private bool m_initialized;
    private LevelData? m_row;

    public string StarPairPrefabID => Game.WorldMapV2 ? "MapLevel_StarPair_worldv2" : "MapLevel_StarPair";

    public int Count => m_stars.Count;

    /// <summary>How many of the row's stars show filled.</summary>
    public int FilledCount => m_stars.Count(s => s.Sprite == k_filledSprite);

    public bool Showing => m_stars.Count > 0 && SceneObject.ActiveSelf;

    /// <summary>0 without a row or for a secret row, 3 for a challenge, else the row's star goals.</summary>
    public static int NumDisplayStars(LevelData? row) =>
        row == null || row.IsSecret ? 0 : row.IsChallenge ? 3 : row.ActiveStarGoals.Count;

    /// <summary>The most stars achieved, or a challenge's own stars while it is still open.</summary>
    public static int DisplayStars(LevelData row) =>
        row.IsChallenge && WorldMapManager.ChallengeVersion2Active && row.ChallengeStars < 3 ? row.ChallengeStars : row.MaxStarsAchieved;

    public void TryInitialize()
    {
        if (m_initialized)
        {
            return;
        }
        m_initialized = true;
        WorldMapLocation? location = SceneObject.GetComponentInParent<WorldMapLocation>();
        if (location == null)
        {
            GuiManager.ErrorMessage("Component_MapStarSet could not find WorldMapLocation in parent hierarchy.");
            SceneObject.SetActive(false);
            return;
        }
        m_row = location.ActiveLevelData;
        if (m_row == null || m_row.IsAHomeArea)
        {
            SceneObject.SetActive(false);
            return;
        }
        InitStarPairs(NumDisplayStars(m_row));
        UpdateFillOfStarPairs();
    }

    private void InitStarPairs(int count)
    {
        for (int i = 0; i < count; i++)
        {
            var star = new SceneObject(Host, StarPairPrefabID, SceneObject);
            m_stars.Add(star.AddComponent(new SpriteRenderer
            {
                Sprite = k_unfilledSprite,
                Size = new Vector2(0.3f, 0.3f),
                SortingLayer = WorldMapScene.k_layer,
                OrderInLayer = 22,
            }));
        }
        ResetPosition();
    }

    /// <summary>Star i at (w/2 − w·n/2 + i·w) / s: centred, keeping its spacing whatever the marker's scale s.</summary>
    public void ResetPosition()
    {
        int n = m_stars.Count;
        float s = SceneObject.Parent?.Transform.LocalScale.X is float x && x > 0f ? x : 1f;
        for (int i = 0; i < n; i++)
        {
            float w = k_starSpacing;
            m_stars[i].Transform.LocalPosition = new Vector3((w / 2f - w * n / 2f + i * w) / s, 0f, 0f);
        }
    }

    public void UpdateFillOfStarPairs()
    {
        if (m_row == null)
        {
            return;
        }
        int filled = DisplayStars(m_row);
        for (int i = 0; i < m_stars.Count; i++)
        {
            m_stars[i].Sprite = i < filled ? k_filledSprite : k_unfilledSprite;
        }
    }

    /// <summary>Called by the location's refresh: the row shows exactly when it has stars.</summary>
    public void UpdateVisibility()
    {
        TryInitialize();
        if (m_row == null || m_row.IsAHomeArea)
        {
            SceneObject.SetActive(false);
            return;
        }
        UpdateFillOfStarPairs();
        SceneObject.SetActive(m_stars.Count > 0);
    }
}

/// <summary>The label of the world map that counts the levels still to win before the camp opens.</summary>
public static class Component_WUI_ToUnlockCamp
{
    public const string k_campUnlockLevel = "Level_Grasslands_2";
    public const string k_lastStartLevel = "Level_Start_4";

    /// <summary>
    /// The text, or none when the label hides: fewer than 2 levels won, "Level_Start_4" won, or fewer than one
    /// level left (4 − w below 1). With one level left the plural "levels" turns singular.
    /// </summary>
    public static string? Text()
    {
        if (!LevelDataManager.LevelData.ContainsKey(k_campUnlockLevel))
        {
            GuiManager.ErrorMessage("Component_WUI_ToUnlockCamp cannot find level that unlocks camp in level data: " + k_campUnlockLevel);
            return null;
        }
        int won = LevelDataManager.GetNumLevelsWon();
        if (won < 2 || (LevelDataManager.LevelData.TryGetValue(k_lastStartLevel, out LevelData? last) && last.EverCompleted))
        {
            return null;
        }
        int left = 4 - won;
        if (left < 1)
        {
            return null;
        }
        string text = ScriptLocalization.Get("Script/ToUnlockCamp").Replace("{0}", left.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        if (left == 1)
        {
            text = text.Replace(ScriptLocalization.Get("Script/GameLevel_Plural"), ScriptLocalization.Get("Script/GameLevel_Singular"), StringComparison.Ordinal);
        }
        return text;
    }
}
