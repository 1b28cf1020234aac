/*
 * Carries the data for one tip page as localisation keys and prefab names, which
 * WUI_TomeTipDialog.SetData reads to fill the panel; an empty string means that element is absent.
 */
namespace Orrowin.ui.tips;

/// <summary>One page of a tip.</summary>
public sealed class TomeTipStep
{
    public const string k_cinematicOnlyBody = "CINEMATIC_ONLY";

    public string m_locKey_header = "";
    public string m_locKey_body = "";
    public string SpeakerPrefab = "";
    public string FocalObjectPrefab = "";
    public HelpArrowTypeID ArrowID;
    /// <summary>
    /// Counts from 1: the dialog shows its previous arrow only above 1.
    /// </summary>
    public int PageNumber = 1;

    public TomeTipStep(string speakerPrefab, string focalObjectPrefab, HelpArrowTypeID arrowID, string locKeyHeader, string locKeyBody, int pageNumber)
    {
        SpeakerPrefab = speakerPrefab;
        FocalObjectPrefab = focalObjectPrefab;
        ArrowID = arrowID;
        m_locKey_header = locKeyHeader;
        // The marker becomes an empty key, so Text yields "" without looking up CINEMATIC_ONLY.
        m_locKey_body = locKeyBody == k_cinematicOnlyBody ? "" : locKeyBody;
        PageNumber = pageNumber;
    }

    public string Header => m_locKey_header.Length == 0 ? "" : Orrowin.data.ScriptLocalization.Get(m_locKey_header);

    public string Text => m_locKey_body.Length == 0 ? "" : Orrowin.data.ScriptLocalization.Get(m_locKey_body);

    /// <summary>
    /// Needs a non-null string; "" hides the speaker image.
    /// </summary>
    public bool HasSpeaker => SpeakerPrefab.Length > 0;

    public bool HasFocalObject => FocalObjectPrefab.Length > 0;
}
