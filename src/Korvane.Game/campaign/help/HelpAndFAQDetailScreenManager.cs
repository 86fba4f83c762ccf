using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.backend.requests;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;

namespace Korvane.Game.campaign.help;

/// <summary>One help page: the sub-topic's title over its headings, paragraphs and pictures, rebuilt each time it
/// is shown.</summary>
public class HelpAndFAQDetailScreenManager : BaseScreen
{
    public GameObject? itemsPanel;
    public Text? subtopicHeading;
    public GameObject? headingTemplate;
    public GameObject? paragraphTemplate;
    public GameObject? imageTemplate;

    /// <summary>Where the pictures the game ships start; any other picture of a page is an https address.</summary>
    public const string ShippedPictures = "images/";

    private HelpAndFAQSubTopic? m_subtopicInfoObj;
    private string? m_subtopicId;

    /// <summary>The page to show; setting it forgets <see cref="SubtopicId"/>.</summary>
    public HelpAndFAQSubTopic? SubtopicInfoObj
    {
        get => m_subtopicInfoObj;
        set
        {
            m_subtopicInfoObj = value;
            m_subtopicId = null;
        }
    }

    /// <summary>A page asked for by its sub-topic's id, looked up (or fetched from the server) when shown.</summary>
    public string? SubtopicId
    {
        get => m_subtopicId;
        set => m_subtopicId = value;
    }

    private void OnShow()
    {
        ScreenChrome.Hide(m_menuManager);
        if (string.IsNullOrEmpty(m_subtopicId))
        {
            ShowPage();
            return;
        }
        var help = HelpAndFAQSystem.Instance;
        if (help.TopicList.Count > 0)
        {
            m_subtopicInfoObj = help.GetSubTopic(m_subtopicId);
            ShowPage();
            return;
        }
        m_menuManager?.connectingOverlay?.ShowConnectingStatus();
        ServerUpdates.GetHelp(data =>
        {
            if (data == null)
                return;
            help.LoadData(data);
            m_subtopicInfoObj = help.GetSubTopic(m_subtopicId);
            ShowPage();
            m_menuManager?.connectingOverlay?.HideConnectingStatus();
        });
    }

    private void OnHide()
    {
        ScreenChrome.Show(m_menuManager);
        if (itemsPanel == null)
            return;
        foreach (var child in itemsPanel.children.ToList())
            GameObject.Destroy(child);
    }

    private void ShowPage()
    {
        if (subtopicHeading != null)
            TextPic.Assign(subtopicHeading, m_subtopicInfoObj?.SubTopicDetail?.ItemValue ?? "");
        AddItems();
    }

    /// <summary>A row per page item: headings and paragraphs with their texts, pictures from their addresses.</summary>
    public void AddItems()
    {
        if (itemsPanel == null || m_subtopicInfoObj == null)
            return;
        foreach (var item in m_subtopicInfoObj.ItemList)
        {
            var (kind, template) = item.Category switch
            {
                eHelpAndFAQItemCategory.heading => (ArticleRows.eArticleRow.Heading, headingTemplate),
                eHelpAndFAQItemCategory.paragraph => (ArticleRows.eArticleRow.Paragraph, paragraphTemplate),
                eHelpAndFAQItemCategory.imageURL => (ArticleRows.eArticleRow.Picture, imageTemplate),
                _ => (ArticleRows.eArticleRow.Paragraph, null),
            };
            ArticleRows.Add(itemsPanel, template, kind, item.ID, item.ItemValue, LoadImage);
        }
    }

    /// <summary>Shows the picture at <paramref name="url"/> in the row's image once it is at hand (downloaded over
    /// https once, checked as a picture, then read from the data folder); a picture that cannot be had leaves the
    /// row empty, and the next showing tries again.</summary>
    public void LoadImage(GameObject obj, string url)
    {
        if (obj.GetComponentInChildren<Image>(includeInactive: true) is { } image && !string.IsNullOrEmpty(url))
            LoadImage(image, url);
    }

    private static void LoadImage(Image image, string url)
    {
        // A picture the game ships is named by its path among the game's pictures, which it shows as it is.
        if (url.StartsWith(ShippedPictures, StringComparison.Ordinal) && url.Split('/').All(Korvane.Rules.Content.PictureNames.IsPlainFile) && image.engine.Resources.ImageFile(url) != null)
        {
            image.sprite = url;
            image.color = Korvane.Engine.Core.Color.white;
            return;
        }
        store.DealBanners.Load(image, url, _ => { });
    }
}
