using Orrowin.board;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.shell;

namespace Orrowin.levels.maps;

/// <summary>One tile of a tileset: the template it places and its flags, fog group, dead level and work id.</summary>
public sealed class TiledTile
{
    public const int k_TILE_ID_NOT_SET = -1;

    public int ID = k_TILE_ID_NOT_SET;
    public int Format = 1;
    public bool IsFiller;
    public bool IsStartingCameraLocation;
    /// <summary>Fog group on the Fog layer, keyhole group on the Keys layer.</summary>
    public FogGroupID FogGroup;
    /// <summary>Dead-land level this tile stands for on the Death layer; 0 when not set.</summary>
    public int DeadLevelValue;
    public string? WorkID;

    private string? m_prefabName;

    /// <summary>The template of the object or cell this tile places, or null.</summary>
    public string? PrefabName => m_prefabName;

    internal void SetPrefab(string name) => m_prefabName = name;

    /// <summary>Applies one property of the tileset's binary form.</summary>
    internal void ApplyProperty(string name, string value)
    {
        switch (name)
        {
            case "prefab":
                m_prefabName = value;
                break;
            case "IsFiller":
                IsFiller = true;
                break;
            case "cameraStart":
                IsStartingCameraLocation = true;
                break;
            case "Fog":
            case "KeyObject":
                FogGroup = Globals.GetEnumValue<FogGroupID>(value);
                break;
            case "event":
                Logger.LogWarning("event属性暂时没用到");
                break;
            case "x":
                break;
            default:
                GuiManager.ErrorMessage(" TMX 砖块地图中,未处理的属性: [" + name + "]" + ID);
                break;
        }
    }

    public override string ToString() => $"TiledTile {ID} ({m_prefabName ?? "no template"})";
}
