using System.Numerics;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Rendering;
using Orrowin.Engine.Resources;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;

namespace Orrowin.debug;

/// <summary>
/// One resource per atlas, "&lt;atlas&gt;_sprites": an object showing every sprite of that atlas in a grid, one
/// sprite renderer each, built from the atlas index of the level the game starts with. The testers' atlas tools
/// load them by name (show one in front of the camera, check every sprite has its picture) and register them
/// the first time one of them runs: reading the index is a JSON parse of every sprite's place (about 7 ms), which
/// the start did on the main thread for tools a player never opens.
/// </summary>
public static class AtlasSpriteSheets
{
    public const string k_suffix = "_sprites";

    /// <summary>Sprites in one row of a sheet.</summary>
    public const int k_columns = 20;

    /// <summary>The width and height of one sprite's cell, in world units.</summary>
    public const float k_cell = 1f;

    private sealed class State
    {
        public bool Opened;
        public bool Registered;
        public SpriteAtlas? Atlas;
    }

    private static State S => GameContext.Current.Get<State>();

    /// <summary>The index of the level the game starts with, read once per game; null when none was built.</summary>
    public static SpriteAtlas? CurrentAtlas()
    {
        State s = S;
        if (!s.Opened)
        {
            s.Opened = true;
            try
            {
                s.Atlas = SpriteAtlasSet.Open(SpriteAtlasSettings.ResourceFolder)?.Current;
            }
            catch (Exception e) when (e is IOException or InvalidDataException or System.Text.Json.JsonException or UnauthorizedAccessException)
            {
                EngineLog.Error("[debug] the sprite atlas index could not be read: " + e.Message);
            }
        }
        return s.Atlas;
    }

    /// <summary>The atlas names of the index, in the index's page order, each once.</summary>
    public static IReadOnlyList<string> AtlasNames(SpriteAtlas atlas) => atlas.Pages.Select(p => p.Atlas).Distinct(StringComparer.Ordinal).ToList();

    /// <summary>Registers "&lt;atlas&gt;_sprites" for every atlas of the index (none without an index), once per game.</summary>
    public static void RegisterTemplates()
    {
        State s = S;
        if (s.Registered)
        {
            return;
        }
        s.Registered = true;
        if (CurrentAtlas() is not { } atlas)
        {
            return;
        }
        foreach (string name in AtlasNames(atlas))
        {
            string atlasName = name;
            PrefabDB.RegisterResource(atlasName + k_suffix, (host, parent) => Build(host, parent, atlas, atlasName));
        }
    }

    private static SceneObject Build(GameHost host, SceneObject? parent, SpriteAtlas atlas, string atlasName)
    {
        var root = new SceneObject(host, atlasName + k_suffix, parent);
        int i = 0;
        foreach (string sprite in atlas.Names.Order(StringComparer.Ordinal))
        {
            if (!atlas.TryGet(sprite, out AtlasSprite placed) || atlas.Pages[placed.Page].Atlas != atlasName)
            {
                continue;
            }
            var cell = new SceneObject(host, sprite, root);
            cell.Transform.LocalPosition = new Vector3(i % k_columns * k_cell, -(i / k_columns) * k_cell, 0f);
            SpriteRenderer renderer = cell.AddComponent<SpriteRenderer>();
            renderer.Sprite = sprite;
            renderer.Size = Fit(placed.UnitSize);
            i++;
        }
        return root;
    }

    /// <summary>The sprite's size shrunk to fit its cell, its proportions kept.</summary>
    private static Vector2 Fit(Vector2 size)
    {
        float longest = Math.Max(size.X, size.Y);
        return longest <= 0f ? new Vector2(k_cell * 0.9f) : size * (k_cell * 0.9f / longest);
    }
}
