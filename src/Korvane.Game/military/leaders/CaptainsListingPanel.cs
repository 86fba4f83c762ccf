/*
 * Builds and refreshes a scrolling list with one card per captain, choosing the card kind by how
 * the captain is acquired. OnShow walks the captains in order of unlock level, updates the cards
 * already in the two dictionaries and creates the missing ones, then schedules SnapToCaptain. A
 * caller that wants a certain captain in view sets ScrollToCaptainId before the panel is shown,
 * since OnHide clears it. The cards outlive hiding; the scroll target and the screen sound do not.
 */
using Korvane.Engine.Audio;
using Korvane.Engine.Scene;
using Korvane.Game.frame.audio;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.widgets;
using Korvane.Game.player;

namespace Korvane.Game.military;

/// <summary>The scrolling list of the player's captains: a card per captain, by unlock level, premium captains on
/// their own card; cards are made once and refreshed on every showing.</summary>
public sealed class CaptainsListingPanel : BasePanel
{
    public GameObject? listingPanel;
    public GameObject? captainPanelTemplate;
    public GameObject? premiumCaptainPanelTemplate;
    public CaptainPopup? captainPopup;
    public PremiumCaptainPopup? premiumCaptainPopup;
    public CaptainsAssignmentsScreenManager? captainsAssignmentsScreenManager;

    private readonly Dictionary<string, PremiumCaptainPanel> m_premiumCaptainsPanelList = [];
    private readonly Dictionary<string, CaptainPanel> m_captainsPanelList = [];
    private string m_scrollToCaptainId = "";
    private AudioSource? m_scrAudioSource;

    /// <summary>
    /// Null is stored as an empty string, which SnapToCaptain reads as no target, so its Length
    /// test cannot meet a null.
    /// </summary>
    public string ScrollToCaptainId { get => m_scrollToCaptainId; set => m_scrollToCaptainId = value ?? ""; }
    public IReadOnlyDictionary<string, CaptainPanel> CaptainPanels => m_captainsPanelList;
    public IReadOnlyDictionary<string, PremiumCaptainPanel> PremiumCaptainPanels => m_premiumCaptainsPanelList;

    private void OnShow()
    {
        m_scrAudioSource = SoundController.Instance?.PlayClip(eSoundType.CaptainScrActive);
        if (MyProfile.Instance.CaptainsMgrObj is not { } captains || listingPanel == null)
            return;
        // A stable sort: equal unlock levels keep the configuration order.
        foreach (var captain in captains.CaptainsList.OrderBy(c => c.UnlockPlayerLevel))
        {
            // The card kind is chosen anew on each showing, and each kind has its own dictionary
            // keyed by CaptainID.
            if (captain.AcquireBy == eAcquireType.Premium)
            {
                if (m_premiumCaptainsPanelList.TryGetValue(captain.CaptainID, out var card))
                    card.UpdatePanel();
                else if (premiumCaptainPanelTemplate != null)
                {
                    var made = GameObject.Instantiate(premiumCaptainPanelTemplate, listingPanel).GetComponent<PremiumCaptainPanel>()!;
                    made.gameObject.name = captain.CaptainID;
                    made.gameObject.SetActive(true);
                    // The card receives this panel as well as its captain, so it can reach the
                    // popups and the assignments screen held here.
                    made.FillDetails(captain, this);
                    m_premiumCaptainsPanelList[captain.CaptainID] = made;
                }
            }
            else if (m_captainsPanelList.TryGetValue(captain.CaptainID, out var card))
                card.UpdatePanel();
            else if (captainPanelTemplate != null)
            {
                var made = GameObject.Instantiate(captainPanelTemplate, listingPanel).GetComponent<CaptainPanel>()!;
                made.gameObject.name = captain.CaptainID;
                made.gameObject.SetActive(true);
                made.FillDetails(captain, this);
                m_captainsPanelList[captain.CaptainID] = made;
            }
        }
        // Scheduled rather than called directly, so the snap runs after this method has finished
        // adding cards.
        Invoke(nameof(SnapToCaptain), SnapToCaptain, 0f);
    }

    private void OnHide()
    {
        // Forgets the target, so the next plain opening does not jump to the captain requested
        // last time.
        m_scrollToCaptainId = "";
        m_scrAudioSource?.Stop();
        m_scrAudioSource = null;
    }

    private void SnapToCaptain()
    {
        if (m_scrollToCaptainId.Length == 0)
            return;
        // The id may belong to either kind of card, so both dictionaries are tried, premium first;
        // an unknown id gives null and the list stays where it is.
        GameObject? card = m_premiumCaptainsPanelList.TryGetValue(m_scrollToCaptainId, out var p) ? p.gameObject
            : m_captainsPanelList.TryGetValue(m_scrollToCaptainId, out var c) ? c.gameObject : null;
        card?.GetComponent<MakeMeVisibleInScroll>()?.SnapMe();
    }
}
