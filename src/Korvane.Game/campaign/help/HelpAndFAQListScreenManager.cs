/*
 * Fills the help list screen from HelpAndFAQSystem and keeps at most one topic open. OnShow asks
 * the system to load; if a load ran, the rows are cleared and rebuilt, otherwise AddTopics runs
 * only when the list is still empty. AddTopics places each topic's row directly before its hidden
 * container, lets AddSubTopic fill that container, and wires the row's tap to TopicDelegate, which
 * closes the topic itself or hands over to Open. The fields m_lastAccElement and m_lastActiveBtn
 * describe the same open topic, so they must change together.
 */
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.audio;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;

namespace Korvane.Game.campaign.help;

/// <summary>The help list: a row per topic, each opening its container of sub-topic rows below it (at most one
/// open at a time); a sub-topic row opens its page.</summary>
public class HelpAndFAQListScreenManager : BaseScreen
{
    public GameObject? helpContents;
    public GameObject? topicRowTemplate;
    public GameObject? subTopicContainerTemplate;
    public GameObject? subTopicRowTemplate;
    public HelpAndFAQDetailScreenManager? faqDetailScrMgr;

    /// <summary>
    /// The open topic's container and its mark, written as a pair. The mark can be null while a
    /// container is open, when the row has no button at ArrowPath.
    /// </summary>
    private GameObject? m_lastAccElement;
    private Button? m_lastActiveBtn;

    /// <summary>The names of a topic row's title and open/close mark, under its layout child.</summary>
    public const string TopicNamePath = "layout/help_topic_name", ArrowPath = "layout/open_close_arrow";
    /// <summary>
    /// HelpScreenBuilder names the sub-topic label with SubTopicName, so the lookup in AddSubTopic
    /// follows a change here.
    /// </summary>
    public const string SubTopicName = "sub_topic_name", ContainerPrefix = "container-";
    public const string OpenMark = "-", ClosedMark = "+";

    /// <summary>The open topic's container (none when every topic is closed).</summary>
    public GameObject? OpenElement => m_lastAccElement;

    private void OnShow()
    {
        ScreenChrome.Hide(m_menuManager);
        // True means a load was tried, even if the document was missing: the old rows then go,
        // none are added, and the still empty TopicList makes the next show try again. A changed
        // language takes the same path.
        if (HelpAndFAQSystem.Instance.EnsureLoaded())
        {
            ClearRows();
            AddTopics();
        }
        else if (helpContents is { } contents && contents.childCount == 0)
            AddTopics();
    }

    private void OnHide() => ScreenChrome.Show(m_menuManager);

    private void ClearRows()
    {
        if (helpContents == null)
            return;
        // The list is copied first, so destroying children can't disturb the loop over them.
        foreach (var child in helpContents.children.ToList())
            GameObject.Destroy(child);
        // Forgotten with the rows, so that AddTopics falls back to the first topic rather than a
        // destroyed container.
        m_lastAccElement = null;
        m_lastActiveBtn = null;
    }

    /// <summary>A topic row and its sub-topic container per topic, then the remembered topic (else the first)
    /// opened.</summary>
    public void AddTopics()
    {
        if (helpContents == null || topicRowTemplate == null || subTopicContainerTemplate == null)
            return;
        GameObject? firstRow = null, firstContainer = null;
        foreach (var topic in HelpAndFAQSystem.Instance.TopicList)
        {
            // A topic without a title item gets neither a row nor a container.
            if (topic.TopicDetail is not { } detail)
                continue;
            var row = GameObject.Instantiate(topicRowTemplate, helpContents);
            row.name = detail.ID;
            row.SetActive(true);
            if (row.Find(TopicNamePath)?.GetComponent<Text>() is { } title)
                TextPic.Assign(title, detail.ItemValue);
            var container = GameObject.Instantiate(subTopicContainerTemplate, helpContents);
            container.name = ContainerPrefix + detail.ID;
            container.SetActive(false);
            var arrow = row.Find(ArrowPath)?.GetComponent<Button>();
            SetArrow(arrow, false);
            // Each pass has its own container and arrow variables, so every listener keeps the
            // pair of its own row.
            row.GetComponent<Button>()?.onClick.AddListener(() => TopicDelegate(container, arrow));
            AddSubTopic(topic, container);
            firstRow ??= row;
            firstContainer ??= container;
        }
        var open = m_lastAccElement ?? firstContainer;
        var openArrow = m_lastActiveBtn ?? firstRow?.Find(ArrowPath)?.GetComponent<Button>();
        if (open != null)
            Open(open, openArrow);
    }

    /// <summary>A row per sub-topic in the container; a tap opens its page.</summary>
    public void AddSubTopic(HelpAndFAQTopic topic, GameObject srContainer)
    {
        if (subTopicRowTemplate == null)
            return;
        foreach (var sub in topic.SubTopicList)
        {
            if (sub.SubTopicDetail is not { } detail)
                continue;
            var row = GameObject.Instantiate(subTopicRowTemplate, srContainer);
            row.name = detail.ID;
            row.SetActive(true);
            if (row.Find(SubTopicName)?.GetComponent<Text>() is { } name)
                TextPic.Assign(name, detail.ItemValue);
            row.GetComponent<Button>()?.onClick.AddListener(() =>
            {
                SoundController.Click();
                if (faqDetailScrMgr == null)
                    return;
                // Handed over before ShowScreen, so the page already holds its sub-topic when it
                // is shown.
                faqDetailScrMgr.SubtopicInfoObj = sub;
                m_menuManager?.ShowScreen(faqDetailScrMgr, true);
            });
        }
    }

    private void TopicDelegate(GameObject container, Button? arrow)
    {
        SoundController.Click();
        // With topic A open, a tap on B goes to Open, which closes A and remembers B; a second tap
        // on B lands here, hides it and leaves no topic open.
        if (container.activeSelf)
        {
            container.SetActive(false);
            SetArrow(arrow, false);
            m_lastAccElement = null;
            m_lastActiveBtn = null;
            return;
        }
        Open(container, arrow);
    }

    private void Open(GameObject container, Button? arrow)
    {
        // The topic being opened is skipped, as it may be the remembered one, and a destroyed
        // container is left alone.
        if (m_lastAccElement != null && m_lastAccElement != container && !m_lastAccElement.isDestroyed)
            m_lastAccElement.SetActive(false);
        if (m_lastActiveBtn != null && m_lastActiveBtn != arrow && !m_lastActiveBtn.gameObject.isDestroyed)
            SetArrow(m_lastActiveBtn, false);
        container.SetActive(true);
        SetArrow(arrow, true);
        m_lastAccElement = container;
        m_lastActiveBtn = arrow;
    }

    /// <summary>The mark beside a topic: lit and "-" while its topic is open, dim and "+" while closed.</summary>
    private static void SetArrow(Button? arrow, bool open)
    {
        if (arrow == null)
            return;
        arrow.interactable = open;
        if (arrow.GetComponentInChildren<Text>(includeInactive: true) is { } mark)
            mark.text = open ? OpenMark : ClosedMark;
    }
}
