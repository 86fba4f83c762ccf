/*
 * Fills the popup's rows from the configured trophy bands and scrolls to the one holding the
 * profile's trophies. The lists are parallel: index i means the same row in each and the same
 * band. ProfileObj has to be set before OnShow runs, because a null profile counts as 0 trophies.
 * OnShow stores the matching index, which ScrollToItem reads afterwards.
 */
using System.Globalization;
using Korvane.Engine.UI;
using Korvane.Game.frame.audio;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.widgets;
using Korvane.Game.player;

namespace Korvane.Game.battle;

/// <summary>The list of trophy bands with the band of a profile switched on.</summary>
public sealed class TrophiesRankInfoPopup : BasePopup
{
    public List<Text> rankTrophiesRangeList = [];
    public List<Toggle> trophiesToggleList = [];
    /// <summary>Each row's badge name and picture, in band order.</summary>
    public List<Text> badgeNameList = [];
    public List<Image> badgeImgList = [];

    private Profile? m_profile;
    private int m_rankIndex;

    public Profile? ProfileObj { get => m_profile; set => m_profile = value; }
    public int RankIndex => m_rankIndex;

    private void OnShow()
    {
        var bands = TrophiesRankBadgeList.Instance.TrophiesRankBadgeInfoList;
        int trophies = m_profile?.Trophies ?? 0;
        // With 5 range texts and 3 bands, rows is 3: rows 0 to 2 are filled and toggles 3 and 4
        // hidden.
        int rows = Math.Min(rankTrophiesRangeList.Count, bands.Count);
        for (int i = 0; i < rankTrophiesRangeList.Count; i++)
        {
            // Rows beyond the configured bands stay hidden.
            if (i < trophiesToggleList.Count)
                trophiesToggleList[i].gameObject.SetActive(i < rows);
        }
        for (int i = 0; i < rows; i++)
        {
            var band = bands[i];
            if (i < badgeNameList.Count)
                TextPic.Write(badgeNameList[i], Korvane.Engine.Text.RichText.Escape(TrophyRankInfo.ShownName(band.RankBadge)));
            if (i < badgeImgList.Count)
                BattleUi.Picture(badgeImgList[i], "images/rank_badges/", band.RankBadgeImp);
            string min = band.MinTrophies.ToString(CultureInfo.InvariantCulture);
            // Tested against bands.Count, not rows, so only the last configured band gets the open
            // form, such as "#TROPHY5000+".
            TextPic.Write(rankTrophiesRangeList[i], i == bands.Count - 1
                ? "#TROPHY" + min + "+"
                : "#TROPHY" + min + "-" + band.MaxTrophies.ToString(CultureInfo.InvariantCulture));
            // Both ends are inclusive: with bands 0-99 and 100-199, 100 trophies match only the
            // second.
            bool on = band.MinTrophies <= trophies && trophies <= band.MaxTrophies;
            if (i < trophiesToggleList.Count)
                trophiesToggleList[i].SetIsOnWithoutNotify(on);
            if (on)
                m_rankIndex = i;
        }
        // Scheduled after the rows are switched on or off, since ScrollToItem ignores an inactive
        // toggle.
        Invoke(nameof(ScrollToItem), ScrollToItem, 0f);
    }

    public void ScrollToItem()
    {
        if (m_rankIndex >= trophiesToggleList.Count)
            return;
        var toggle = trophiesToggleList[m_rankIndex];
        if (toggle.gameObject.activeInHierarchy && toggle.GetComponent<MakeMeVisibleInScroll>() is { } scroll)
            scroll.SnapMe();
    }

    /// <summary>
    /// Hides the base method, so a call through a BasePopup reference closes without this sound.
    /// </summary>
    public new void CloseDelegate()
    {
        SoundController.Instance?.PlayClip(eSoundType.BackOrClose);
        base.CloseDelegate();
    }
}
