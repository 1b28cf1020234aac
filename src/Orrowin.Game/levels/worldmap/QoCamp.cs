using System.Numerics;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.foundation.collections;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.foundation.time;
using Orrowin.levels.goals;
using Orrowin.save.records;
using Orrowin.save.storage;
using Orrowin.shell;
using Orrowin.shell.audio;

namespace Orrowin.levels.worldmap;

/// <summary>Where a wandering creature walks to: one world point.</summary>
public sealed class QoDestination
{
    public Vector3 position;

    public QoDestination(float x, float y, float z) => position = new Vector3(x, y, z);
}

/// <summary>
/// The read-only view of another player's camp: the layout helpers of its cells, the catalogue of its dragons
/// and the camera bounds. Nothing in the game opens one yet; the shell has the game states for it.
/// </summary>
public sealed class QoCamp : Component
{
    /// <summary>The fog art by the fog goal's type.</summary>
    public static readonly IReadOnlyDictionary<GameActionTypeID, string> fogPrefabMap = new Dictionary<GameActionTypeID, string>
    {
        [GameActionTypeID.PremiumLand] = "Fog_Gold",
        [GameActionTypeID.PremiumLand2] = "Fog_Gold",
        [GameActionTypeID.PremiumLand3] = "Fog_Gold",
        [GameActionTypeID.DragonPower] = "Fog_Purple",
    };

    public sealed class DragonGroup
    {
        public readonly List<SaveData_DrawnObject> lowLevels = new();
        public readonly List<SaveData_DrawnObject> highLevels = new();
    }

    public sealed class DragonCatalog
    {
        public readonly DragonGroup highRarity = new();
        public readonly DragonGroup lowRarity = new();
        public readonly DragonGroup others = new();
    }

    /// <summary>The dragon level from which a dragon counts among the high levels of its group.</summary>
    public const int k_highLevelFrom = 5;

    public QoIsometric? iso;
    public readonly List<QoIndex> visibleIndices = new();
    public readonly List<QoIndex> foggedIndices = new();

    /// <summary>Whether a template exists (the template lookup; tests replace it).</summary>
    public static Func<string, bool> PrefabExists { get => s_prefabExistsHook.Value; set => s_prefabExistsHook.Value = value; }
    private static readonly Hook<Func<string, bool>> s_prefabExistsHook = new("QoCamp.PrefabExists");

    // It has no per-frame work until a camp is shown in it.
    protected override void Awake() => Enabled = false;

    /// <summary>The ceiling of percentage × limit / 100, in floating point.</summary>
    public static int GetDragonCount(float percentage, int limit) => (int)MathF.Ceiling(percentage * limit / 100f);

    /// <summary>
    /// The dragons at home in their own camp, with a known template and a valid definition, by rarity (Event high,
    /// Common low, the rest others) and level (below 5 low), each list shuffled with one new random generator.
    /// </summary>
    public static DragonCatalog CreateCatalog(IEnumerable<SaveData_DrawnObject?> saved, Random? random = null)
    {
        var catalog = new DragonCatalog();
        foreach (SaveData_DrawnObject? record in saved)
        {
            if (record?.m_monsterData is not { IsAtHome: true } || !PrefabExists(record.m_prefabName ?? "") || record.GetDefIfValid() is not { } def)
            {
                continue;
            }
            DragonGroup group = def.Rarity?.Rareness switch
            {
                RarityID.Event => catalog.highRarity,
                RarityID.Common => catalog.lowRarity,
                _ => catalog.others,
            };
            (def.ItemLevel < k_highLevelFrom ? group.lowLevels : group.highLevels).Add(record);
        }
        random ??= new Random(WallClock.Seed());
        foreach (List<SaveData_DrawnObject> list in new[]
        {
            catalog.highRarity.highLevels, catalog.highRarity.lowLevels, catalog.lowRarity.highLevels,
            catalog.lowRarity.lowLevels, catalog.others.highLevels, catalog.others.lowLevels,
        })
        {
            Shuffle(list, random);
        }
        return catalog;
    }

    private static void Shuffle<T>(List<T> list, Random random)
    {
        for (int i = list.Count - 1; i > 0; i--)
        {
            int j = random.Next(i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    /// <summary>The world point of the middle of a cell.</summary>
    public Vector3 GetCenterPosition(QoIndex index) => (iso ?? throw new InvalidOperationException("the camp has no grid transform")).GetPosition3D(new Vector2(index.x + 0.5f, index.y + 0.5f));

    /// <summary>
    /// The camera bounds of a camp of w × h cells: centred between the grid's left and right corners and its
    /// bottom and top corners, as deep as anything.
    /// </summary>
    public static (Vector3 Centre, Vector3 Size) GetBounds(QoIsometric iso, int w, int h)
    {
        float a = iso.GetPosition2D(new Vector2(0, h)).X;
        float c = iso.GetPosition2D(new Vector2(w, 0)).X;
        float b = iso.GetPosition2D(new Vector2(w, h)).Y;
        float d = iso.GetPosition2D(new Vector2(0, 0)).Y;
        return (new Vector3(a + (c - a) / 2f, d + (b - d) / 2f, 0f), new Vector3(c - a, b - d, 999999f));
    }

    /// <summary>A destination at a random open cell's grid point (none while every cell is fogged).</summary>
    public QoDestination? GetDragonDestination(Random? random = null)
    {
        if (visibleIndices.Count == 0 || iso == null)
        {
            return null;
        }
        QoIndex at = visibleIndices[(random ?? Random.Shared).Next(visibleIndices.Count)];
        Vector3 p = iso.GetPosition3D(new Vector2(at.x, at.y));
        return new QoDestination(p.X, p.Y, p.Z);
    }
}

/// <summary>
/// The camp profile editor: the camp name field, the row of pictures to choose from and its close button. It
/// checks camp names and gives the camp's score; saving a profile is not part of this edition (nothing opens the
/// editor), and a failed profile update tells the player in a one-button dialog.
/// </summary>
public sealed class Component_WUI_EditCampProfile : Component
{
    public Orrowin.Engine.Ui.UiTextInput? CampNameInput;
    public SceneObject? ProfilePics;
    public SceneObject? ChangeLaterReminder;
    public Orrowin.Engine.Ui.UiButton? CloseButton;
    public readonly Dictionary<string, Component_WUI_CampProfilePic> urlToPictureDictionary = new(StringComparer.Ordinal);
    public string chosenPicture = "";
    private Component_WUI_UITransition? m_transition;

    protected override void OnEnable() => m_transition = SceneObject.GetComponent<Component_WUI_UITransition>();

    public void InitFromDefinition(ModalDialogDefinition definition) { }

    public void OnCampProfileSaveClicked() { }

    public void OnCampNameInputChange() => Play(AudioManager.Instance?.SFX_Friend_TextEntryCharacter);

    /// <summary>Another picture chosen: its sound, the old picture's highlight off and the new one's on.</summary>
    public void OnProfilePicChanged(string url)
    {
        if (url == chosenPicture)
        {
            return;
        }
        Play(AudioManager.Instance?.SFX_Friend_Profile_SelectPortrait);
        if (urlToPictureDictionary.TryGetValue(chosenPicture, out Component_WUI_CampProfilePic? old))
        {
            old.SetIsActive(false);
        }
        chosenPicture = url;
        if (urlToPictureDictionary.TryGetValue(url, out Component_WUI_CampProfilePic? picture))
        {
            picture.SetIsActive(true);
        }
    }

    private static void Play(Orrowin.Engine.Audio.AudioClip? clip)
    {
        if (AudioManager.Exists && clip != null)
        {
            AudioManager.Instance!.Play(clip);
        }
    }

    /// <summary>A profile update that failed: the back-end's own error when it is there, else the connection message.</summary>
    public void OnProfileUpdateFailed()
    {
        bool backend = ServiceLocator.Instance.HasService<services.server.IGameBackendService>() && QoServices.GetGameBackendService().IsAvailable;
        string body = ScriptLocalization.Get(backend ? "Script/Friend_Generic_Error" : "Dialogs/Friends_Connection_Error");
        PopupManager.Show(ModalGeneric1ButtonDefinition.Presets.Simple1Button("", body, ScriptLocalization.Get("Script/Button_Okay")), PopupAdditionMode.REPLACE);
    }

    public void OnProfileUpdateSucceeded() { }

    public const string k_template = "ModalEditCampProfile";
    public static readonly Vector2 k_size = new(560f, 400f);

    /// <summary>The editor's dialog: the name field, a row of pictures, the reminder that it can change later, the close box.</summary>
    public static Component_WUI_EditCampProfile Build(GameHost host, SceneObject? parent, IReadOnlyList<string> pictures)
    {
        SceneObject dialog = Orrowin.ui.DialogTemplates.DialogPanel(host, parent, k_template, k_size);
        var editor = dialog.AddComponent<Component_WUI_EditCampProfile>();
        Orrowin.ui.DialogTemplates.Header(host, dialog, 28f, k_size.X).Text = ScriptLocalization.Get("Script/CampProfile_Title");
        editor.CampNameInput = new SceneObject(host, "CampNameInput", dialog).AddComponent(new Orrowin.Engine.Ui.UiTextInput { MaxLength = 20, Placeholder = ScriptLocalization.Get("Script/CampProfile_NamePlaceholder") });
        editor.CampNameInput.SetRect(40f, 80f, k_size.X - 80f, 44f);
        editor.ProfilePics = new SceneObject(host, "ProfilePics", dialog);
        const float pic = 96f, gap = 12f;
        editor.ProfilePics.AddComponent<Orrowin.Engine.Ui.UiRect>().SetRect(40f, 150f, k_size.X - 80f, pic);
        editor.ProfilePics.AddComponent(new Orrowin.Engine.Ui.UiGridLayout { CellSize = new Vector2(pic, pic), Spacing = new Vector2(gap, 0f), Columns = Math.Max(1, pictures.Count) });
        foreach (string url in pictures)
        {
            Component_WUI_CampProfilePic picture = Component_WUI_CampProfilePic.Build(host, editor.ProfilePics, pic);
            picture.Init(url, editor.OnProfilePicChanged);
            editor.urlToPictureDictionary[picture.pictureUrl] = picture;
        }
        editor.ChangeLaterReminder = new SceneObject(host, "ChangeLaterReminder", dialog);
        editor.ChangeLaterReminder.AddComponent(new Orrowin.Engine.Ui.UiLabel { FontSize = 17f, Color = Orrowin.ui.DialogTemplates.k_bodyColor, Wrap = true, Text = ScriptLocalization.Get("Script/CampProfile_ChangeLater"), RaycastTarget = false })
            .SetRect(40f, 270f, k_size.X - 80f, 50f);
        editor.CloseButton = Orrowin.ui.DialogTemplates.CloseBox(host, dialog, k_size.X);
        editor.CloseButton.Clicked += _ => editor.OnExitClicked();
        return editor;
    }

    public void OnExitClicked()
    {
        AudioManager.PlayDialogClosedSound();
        // Faded out when it came in through its transition, else put away at once.
        if (m_transition is { IsShowing: true })
        {
            m_transition.Hide();
        }
        else
        {
            SceneObject.SetActive(false);
        }
    }

    /// <summary>
    /// False for an empty name, a name that is profane once " ", "." and "_" are taken out, or one that looks like
    /// a web address ("www." at the start, "://" anywhere, ".com" at the end); true otherwise.
    /// </summary>
    public static bool IsValidCampName(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return false;
        }
        string squeezed = name.Replace(" ", "", StringComparison.Ordinal).Replace(".", "", StringComparison.Ordinal).Replace("_", "", StringComparison.Ordinal);
        if (Orrowin.ui.dialogs.ProfanityCheck.IsProfane(squeezed))
        {
            return false;
        }
        string lower = name.ToLowerInvariant();
        return !(lower.StartsWith("www.", StringComparison.Ordinal) || lower.Contains("://", StringComparison.Ordinal) || lower.EndsWith(".com", StringComparison.Ordinal));
    }

    /// <summary>In the camp its points so far; elsewhere the camp's running score (0 without one).</summary>
    public static int GetCampScore()
    {
        if (Game.InHomeCampArea && Game.Instance?.CurrentLevel is { } camp)
        {
            return camp.Points;
        }
        if (!LevelDataManager.LevelData.TryGetValue(Globals.k_homeLevelID, out LevelData? row))
        {
            GuiManager.ErrorMessage("Could not find level with ID: " + Globals.k_homeLevelID);
            return 0;
        }
        return row.HomeStats?.m_runningScore ?? 0;
    }
}

/// <summary>
/// One camp picture: a built-in picture of that name shown at once, else the picture fetched from its address
/// (the frame then marks a downloaded picture), a highlight while it is the chosen one, and a click that names it.
/// </summary>
public sealed class Component_WUI_CampProfilePic : Component
{
    public const string k_defaultPicture = "Profile_picture_9";

    public Orrowin.Engine.Rendering.SpriteRenderer? SpriteRenderer;
    public Orrowin.Engine.Ui.UiImage? ProfilePicture;
    public SceneObject? Highlight;
    public SceneObject? FbFrame;
    private Action<string>? m_onClick;
    public string pictureUrl = "";
    public bool downloadPending;

    /// <summary>Fetches a picture that is not built in (only from the configured picture hosts); made on first need.</summary>
    private Orrowin.liveops.server.CRMImageDownloader? m_downloader;

    public void Init(string url, Action<string>? onClick)
    {
        pictureUrl = string.IsNullOrEmpty(url) ? k_defaultPicture : url;
        m_onClick = onClick;
        bool builtIn = Orrowin.objects.DrawnObject.HasSprite(pictureUrl);
        if (builtIn)
        {
            Show(pictureUrl);
        }
        downloadPending = !builtIn;
        FbFrame?.SetActive(!builtIn);
    }

    protected override void Update()
    {
        if (!downloadPending || !SceneObject.ActiveInHierarchy)
        {
            return;
        }
        downloadPending = false;
        if (ServiceLocator.Instance.HasService<IPersistencyService>())
        {
            m_downloader ??= new Orrowin.liveops.server.CRMImageDownloader(QoServices.GetDB());
            m_downloader.GetImage(pictureUrl, picture =>
            {
                if (!IsDestroyed)
                {
                    Show(picture.SpriteName);
                }
            }, Orrowin.Engine.Resources.PictureFormat.RGBA32);
        }
    }

    // The picture texture wins; a sprite renderer shows the whole picture with its pivot at the centre.
    private void Show(string sprite)
    {
        if (ProfilePicture != null)
        {
            ProfilePicture.Sprite = sprite;
        }
        else if (SpriteRenderer != null)
        {
            SpriteRenderer.Sprite = sprite;
        }
    }

    public void SetIsActive(bool isActive) => Highlight?.SetActive(isActive);

    /// <summary>A picture button: the picture, the frame of a downloaded one and the highlight of the chosen one.</summary>
    public static Component_WUI_CampProfilePic Build(GameHost host, SceneObject parent, float size)
    {
        var node = new SceneObject(host, "CampProfilePic", parent);
        Orrowin.Engine.Ui.UiButton button = node.AddComponent(new Orrowin.Engine.Ui.UiButton { Color = new Color(52, 60, 84), CornerRadius = 10f });
        button.Size = new Vector2(size, size);
        var pic = node.AddComponent<Component_WUI_CampProfilePic>();
        button.Clicked += _ => pic.OnPictureClicked();
        pic.ProfilePicture = new SceneObject(host, "ProfilePicture", node).AddComponent(new Orrowin.Engine.Ui.UiImage { RaycastTarget = false });
        pic.ProfilePicture.SetStretch(6f);
        pic.FbFrame = new SceneObject(host, "FbFrame", node);
        pic.FbFrame.AddComponent(new Orrowin.Engine.Ui.UiPanel { Color = new Color(64, 116, 214, 90), CornerRadius = 10f, RaycastTarget = false }).SetStretch();
        pic.Highlight = new SceneObject(host, "Highlight", node);
        pic.Highlight.AddComponent(new Orrowin.Engine.Ui.UiPanel { Color = new Color(255, 226, 150, 110), CornerRadius = 10f, RaycastTarget = false }).SetStretch();
        pic.FbFrame.SetActive(false);
        pic.Highlight.SetActive(false);
        return pic;
    }

    public void OnPictureClicked()
    {
        if (m_onClick == null)
        {
            return;
        }
        Highlight?.SetActive(true);
        m_onClick(pictureUrl);
    }
}
