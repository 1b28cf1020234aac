using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Xml;
using Orrowin.Engine;

namespace Orrowin.debug;

/// <summary>
/// A developer's note on a scene object: its text, how it is shown in the note manager (expanded, heights,
/// scroll positions, word wrap, icon) and tags. An editor tool reads and writes it as an XML element
/// (<see cref="GetNode"/>, <see cref="SetNode"/>); nothing in the game reads it.
/// </summary>
public sealed class Note : Component
{
    public const string k_elementName = "Note";
    public const string k_gizmoIcon = "NoteGizmo.png";

    public string text = "";
    public bool expanded = true;
    public float height = 45f;
    public float managerHeight = 45f;
    public float maxHeight = 800f;
    public string iconPath = "";
    public object? icon;
    public object? defaultIcon;
    public bool isPrefab;
    public bool lockHeight;
    public bool wordWrap;
    public Vector2 scrollPos;
    public Vector2 managerScrollPos;
    public string[] tags = [];
    public string tagsStr = "";
    private int _instanceID = int.MinValue;

    /// <summary>The scene object's name, "Prefab: " first for a template's note.</summary>
    public string title => isPrefab ? "Prefab: " + SceneObject.Name : SceneObject.Name;

    /// <summary>The scene object's id for this run, read once.</summary>
    public int instanceID
    {
        get
        {
            if (_instanceID == int.MinValue)
            {
                _instanceID = RuntimeHelpers.GetHashCode(SceneObject);
            }
            return _instanceID;
        }
    }

    /// <summary>The note as an element "Note" with its settings as attributes and its text as character data.</summary>
    public XmlElement GetNode(XmlDocument document)
    {
        XmlElement node = document.CreateElement(k_elementName);
        node.SetAttribute("id", Text(instanceID));
        node.SetAttribute("expanded", Text(expanded));
        node.SetAttribute("height", Text(height));
        node.SetAttribute("icon", iconPath);
        node.SetAttribute("lockHeight", Text(lockHeight));
        node.SetAttribute("managerHeight", Text(managerHeight));
        node.SetAttribute("managerScrollPosX", Text(managerScrollPos.X));
        node.SetAttribute("managerScrollPosY", Text(managerScrollPos.Y));
        node.SetAttribute("scrollPosX", Text(scrollPos.X));
        node.SetAttribute("scrollPosY", Text(scrollPos.Y));
        node.SetAttribute("wordWrap", Text(wordWrap));
        node.SetAttribute("tags", tags.Length == 0 ? "" : string.Join(";", tags));
        node.AppendChild(document.CreateCDataSection(text));
        return node;
    }

    /// <summary>Reads an element back; a value that does not parse gives false or 0.</summary>
    public void SetNode(XmlElement node)
    {
        text = node.InnerText;
        string icon = node.GetAttribute("icon");
        if (icon != iconPath)
        {
            this.icon = null;
            iconPath = icon;
        }
        expanded = Flag(node, "expanded");
        height = Number(node, "height");
        lockHeight = Flag(node, "lockHeight");
        managerHeight = Number(node, "managerHeight");
        managerScrollPos = new Vector2(Number(node, "managerScrollPosX"), Number(node, "managerScrollPosY"));
        scrollPos = new Vector2(Number(node, "scrollPosX"), Number(node, "scrollPosY"));
        wordWrap = Flag(node, "wordWrap");
        string joined = node.GetAttribute("tags");
        tags = joined.Length == 0 ? [] : joined.Split(';');
        tagsStr = string.Join("; ", tags);
    }

    private static string Text(bool value) => value ? "True" : "False";

    private static string Text(float value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static bool Flag(XmlElement node, string name) => bool.TryParse(node.GetAttribute(name), out bool value) && value;

    private static float Number(XmlElement node, string name) =>
        float.TryParse(node.GetAttribute(name), NumberStyles.Float, CultureInfo.InvariantCulture, out float value) ? value : 0f;
}

/// <summary>A profile browser screen of the developers; hides its object when it wakes.</summary>
public sealed class UIDebugChooseProfile : Component
{
    protected override void Awake() => SceneObject.SetActive(false);
}

/// <summary>A save snapshot screen of the developers; hides its object when it wakes.</summary>
public sealed class UIDebugSnapvale : Component
{
    protected override void Awake() => SceneObject.SetActive(false);
}

/// <summary>One saved profile as the profile browser lists it.</summary>
public sealed class Row
{
    public RowId id = new();
    public GameData gameData = new();
    public float createdAt;
    public float updatedAt;
    public IdMappings idMappings = new();
}

public sealed class RowId
{
    public string value = "";
}

/// <summary>A profile's save text and its metadata (JSON of a <see cref="GameMetadata"/>).</summary>
public sealed class GameData
{
    public string save = "";
    public string metadata = "";

    /// <summary>The metadata read from its JSON text; empty or unreadable text (or a member of the wrong kind) gives the empty record.</summary>
    public GameMetadata GetMetadata()
    {
        if (string.IsNullOrEmpty(metadata) || !Orrowin.save.records.QoJsonText.TryRead(metadata, out object? read)
            || read is not Orrowin.save.records.QoSyncObject.Map map)
        {
            return new GameMetadata();
        }
        try
        {
            return new GameMetadata
            {
                date = map.TryGetValue("date", out object? date) ? (string?)date ?? "" : "",
                stars = map.TryGetValue("stars", out object? stars) && stars != null ? (long)stars : 0,
                dragonPower = map.TryGetValue("dragonPower", out object? power) && power != null ? (long)power : 0,
            };
        }
        catch (InvalidCastException)
        {
            return new GameMetadata();
        }
    }
}

public sealed class GameMetadata
{
    public string date = "";
    public long stars;
    public long dragonPower;
}

public sealed class IdMappings
{
    public string nimbrelUserID = "";
    public string facebookUserID = "";
    public string cloudSaveGameDataId = "";
}

public sealed class CloudSaveRow
{
    public string key = "";
    public string value = "";
}
