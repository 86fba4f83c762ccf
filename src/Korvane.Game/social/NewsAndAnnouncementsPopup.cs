using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.audio;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.store;

namespace Korvane.Game.social;

/// <summary>A news topic shown whole: title, body, its gift with Collect, and its expiry date. The body of the topic
/// shown last is kept until another topic is opened or its gift is collected, which pays it at once.</summary>
public class NewsAndAnnouncementsPopup : BasePopup
{
    public Text? title;
    public GameObject? items;
    public GameObject? rewardPanel;
    public GameObject? rewardList;
    public Text? expireOnTxt;
    public GameObject? headingTemplate;
    public GameObject? paragraphTemplate;
    public GameObject? imageTemplate;
    public CommonItemPackPanel? giftTemplate;
    public NotificationsScreenManager? notificationsScreen;

    private NewsAndAnnouncementsTopic? m_newsAndAnnouncementsTopic;

    public NewsAndAnnouncementsTopic? NewsAndAnnouncementsTopicObj
    {
        get => m_newsAndAnnouncementsTopic;
        set
        {
            if (value == m_newsAndAnnouncementsTopic)
                return;
            m_newsAndAnnouncementsTopic = value;
            DeleteItems();
        }
    }

    private void OnShow()
    {
        if (m_newsAndAnnouncementsTopic is not { } topic)
            return;
        TextPic.Write(title, topic.TopicTitle);
        BuildBody(topic);
        bool gift = topic.HasGiftToCollect;
        rewardPanel?.SetActive(gift);
        if (gift && rewardList != null && giftTemplate != null && rewardList.childCount == 0)
        {
            foreach (var pack in topic.RewardList)
            {
                var tile = GameObject.Instantiate(giftTemplate, rewardList);
                tile.gameObject.name = pack.RewardPackId;
                tile.gameObject.SetActive(true);
                tile.FillDetails(pack.RewardPackId, pack.RewardQuantity);
            }
        }
        TextPic.Write(expireOnTxt, topic.ExpiryText());
    }

    /// <summary>The body, built once per topic shown: a topic shown again keeps it.</summary>
    private void BuildBody(NewsAndAnnouncementsTopic topic)
    {
        if (items == null || items.childCount > 0)
            return;
        foreach (var item in topic.ItemList)
        {
            var (kind, template) = item.Category switch
            {
                eNewsAndAnnouncementsItemCategory.heading => (ArticleRows.eArticleRow.Heading, headingTemplate),
                eNewsAndAnnouncementsItemCategory.paragraph => (ArticleRows.eArticleRow.Paragraph, paragraphTemplate),
                _ => (ArticleRows.eArticleRow.Picture, imageTemplate),
            };
            ArticleRows.Add(items, template, kind, item.ID, item.ItemValue, static (picture, url) => DealBanners.Load(picture, url, _ => { }));
        }
    }

    public void DeleteItems()
    {
        foreach (var list in new[] { items, rewardList })
        {
            if (list == null)
                continue;
            foreach (var child in list.children.ToList())
                GameObject.Destroy(child);
        }
    }

    public void CollectBtnDelegate()
    {
        SoundController.Click();
        if (m_newsAndAnnouncementsTopic is not { HasGiftToCollect: true } topic)
            return;
        // Paid as it is collected, the collected mark saved with it, so a closed game can neither lose nor double it.
        topic.IsCollected = true;
        notificationsScreen?.CollectRewards(topic);
        DeleteItems();
        base.CloseDelegate();
    }

    public new void CloseDelegate()
    {
        base.CloseDelegate();
        SoundController.Instance?.PlayClip(eSoundType.BackOrClose);
    }
}
