/*
 * Assembles two alliance screens and one popup in code, handing each created control to a public
 * field of the component that will drive it. Build stacks titled blocks in a scrolling column, one
 * per setting, and the small helpers below place captions, fields, buttons, marks and status lines
 * at fixed offsets inside a block. Listeners are bound to the screen's own delegate methods here,
 * so the layout holds no behaviour of its own. Logo buttons and donation rows are not created
 * during the build: the popup and the donations screen receive template functions and call them
 * when they have data to show.
 */
using System.Numerics;
using Korvane.Engine.Core;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.ui;

namespace Korvane.Game.social;

/// <summary>Builds the leader's alliance settings screen with its logo popup, and the donations screen.</summary>
public static class AllianceSettingsBuilder
{
    public const string SettingsName = "alliance_settings_title", DonationsName = "alliance_donations_title";
    public const string TypeBtn = "SettingsTypeBtn", LevelField = "LevelField", TrophiesField = "TrophiesField", RequirementsBtn = "RequirementsBtn",
        InfoField = "InfoField", InfoBtn = "InfoUpdateBtn", NoteField = "NoteField", NoteBtn = "NoteUpdateBtn", NameField = "SettingsNameField",
        NameBtn = "NameUpdateBtn", CodeField = "CodeField", CodeBtn = "CodeUpdateBtn", LogoBtn = "ChangeLogoBtn", ConfirmBtn = "ConfirmLogoBtn";

    /// <summary>
    /// Widths are measured against a 940-wide column. An update button starts at 940 - 240 = 700
    /// and ends at the right edge, so anything placed beside it must stop before 700. Changing
    /// Width also means changing the last edge in s_columns.
    /// </summary>
    private const float Width = 940, ButtonWidth = 240, FieldHeight = 100, Section = 190;

    /// <summary>
    /// Creates the settings screen first, because its listeners need an existing component to bind
    /// to. The logo popup is not part of the returned pair; it is reached through the settings
    /// screen's changeAllianceLogoPopup field.
    /// </summary>
    public static (AllianceSettingsScreen Settings, AllianceDonationsScreen Donations) Build(GameObject screens, GameObject popups)
    {
        var screen = Kit.Screen<AllianceSettingsScreen>(screens, SettingsName, out var card);
        var scroll = Ui.VerticalScroll(card, "Scroll", Theme.Gap);
        scroll.rectTransform.Stretch(Theme.CardPadding, Theme.CardPadding, Theme.CardPadding, Theme.CardPadding);
        var column = scroll.content!.gameObject;

        // This block is taller than a plain section by one field row and a gap, since it stacks
        // the admission button above a second row of captions and number fields.
        var admission = Block(column, "Admission", "alliance_admission_heading_txt", Section + FieldHeight + Theme.Gap);
        screen.typeBtn = Ui.Button(admission, TypeBtn, "", Theme.PanelLight);
        screen.typeBtn.rectTransform.PlaceTopLeft(0, 70, Width, FieldHeight - 10);
        screen.typeBtn.onClick.AddListener(screen.AllianceTypeToggleDelegate);
        // The button is made without a caption and carries this separate label, which the screen
        // rewrites whenever the admission type changes. Turning off raycastTarget lets presses on
        // the text reach the button beneath it.
        screen.typeTxt = GameSceneBuilder.Label(screen.typeBtn.gameObject, "TypeTxt", "", Theme.SmallSize, TextAnchor.MiddleCenter, Theme.Sand);
        screen.typeTxt.raycastTarget = false;
        // The second row begins below the type button: 70 for the heading plus 100 gives 170. The
        // captions sit there with a height of 50, and the fields follow 56 lower, at 226.
        float y = 70 + FieldHeight;
        Caption(admission, "required_level_txt", 0, y, Width / 2);
        Caption(admission, "required_trophies_txt", Width / 2, y, Width / 2);
        // The limit of 3 characters caps typed levels at 999, and the 6 on the next field caps
        // trophies at 999999, so both fit easily in the int they are parsed into. Both fields
        // report each change, because checking them is purely local.
        screen.levelField = Field(admission, LevelField, 0, y + 56, Width / 4, 3, screen.RequiredPlayerLevelChangeDelegate, null);
        screen.trophiesField = Field(admission, TrophiesField, Width / 2, y + 56, Width / 4, 6, screen.RequiredTrophiesChangeDelegate, null);
        screen.requirementsBtn = UpdateButton(admission, RequirementsBtn, y + 56, screen.UpdateRequirementDelegate);

        var info = Block(column, "Description", "alliance_description_txt", Section);
        // The width leaves one gap before the update button at 700. This field listens to changes,
        // as an edit only has to turn its button on.
        screen.infoField = Field(info, InfoField, 0, 70, Width - ButtonWidth - Theme.Gap, Rules.Social.AllianceRules.MaxTextLength, screen.InfoChangeDelegate, null);
        screen.infoBtn = UpdateButton(info, InfoBtn, 70, screen.UpdateInfoDelegate);
        var note = Block(column, "Note", "alliance_note_txt", Section);
        screen.noteField = Field(note, NoteField, 0, 70, Width - ButtonWidth - Theme.Gap, Rules.Social.AllianceRules.MaxTextLength, screen.NoteChangeDelegate, null);
        screen.noteBtn = UpdateButton(note, NoteBtn, 70, screen.UpdateNoteDelegate);

        var name = Block(column, "Name", "alliance_name_txt", Section + 60);
        // The name reports only when editing ends, since each report can send an availability
        // query to the server. From left to right the row holds the field, a gap, the 90-wide
        // mark, a gap and the button, which is why 90 and two gaps are taken from the width.
        screen.nameField = Field(name, NameField, 0, 70, Width - ButtonWidth - 90 - Theme.Gap * 2, Rules.Social.AllianceRules.MaxNameLength, null, screen.NameEntered);
        screen.nameAvailableMark = Mark(name, Width - ButtonWidth - 90 - Theme.Gap, 70);
        screen.nameBtn = UpdateButton(name, NameBtn, 70, screen.UpdateNameDelegate);
        // Status and price share the line under the field, half the width each. The code block
        // below has no price text, so its status takes the full width.
        screen.nameStatusTxt = Status(name, 0, 70 + FieldHeight, Width / 2, Theme.ErrorText);
        screen.namePriceTxt = Status(name, Width / 2, 70 + FieldHeight, Width / 2, Theme.Accent, TextAnchor.MiddleRight);
        var code = Block(column, "Code", "alliance_code_txt", Section + 60);
        screen.codeField = Field(code, CodeField, 0, 70, Width - ButtonWidth - 90 - Theme.Gap * 2, Rules.Social.AllianceSettingsRules.MaxCodeLength, null, screen.CodeEntered);
        screen.codeAvailableMark = Mark(code, Width - ButtonWidth - 90 - Theme.Gap, 70);
        screen.codeBtn = UpdateButton(code, CodeBtn, 70, screen.UpdateCodeDelegate);
        screen.codeStatusTxt = Status(code, 0, 70 + FieldHeight, Width, Theme.ErrorText);

        var logo = Block(column, "Logo", "alliance_logo_txt", 240);
        screen.logoImg = Ui.Image(logo, "logoImg", Color.white, AllianceUi.LogoFolder + "alliance_logo_bg");
        screen.logoImg.raycastTarget = false;
        screen.logoImg.rectTransform.PlaceTopLeft(0, 70, 150, 150);
        var change = Kit.Button(logo, LogoBtn, "change_logo_title", Theme.Accent, Theme.SmallSize);
        change.rectTransform.PlaceTopLeft(Width - ButtonWidth - 120, 100, ButtonWidth + 120, FieldHeight);
        change.onClick.AddListener(screen.ChangeBtnDelegate);
        // The popup lives under the popups root, apart from the screen, and is opened only through
        // this reference.
        screen.changeAllianceLogoPopup = BuildLogoPopup(popups);

        return (screen, BuildDonations(screens));
    }

    /// <summary>
    /// Builds the frame and leaves the logo grid empty. ChangeAllianceLogoPopup fills it by calling
    /// logoTemplate for each logo the first time it is shown.
    /// </summary>
    private static ChangeAllianceLogoPopup BuildLogoPopup(GameObject popups)
    {
        var (root, box) = PopupFrame.Build(popups, nameof(ChangeAllianceLogoPopup), 760);
        var popup = root.AddComponent<ChangeAllianceLogoPopup>();
        Kit.PopupTitle(box, "change_logo_title").text = "change_logo_title";
        var content = Ui.Node(box, "Logos");
        // Room for three columns and two rows of 190 by 190 cells, matching the arithmetic in the
        // template. More than six logos would run below this area.
        content.rectTransform.PlaceCenter(0, -40, 3 * 190, 2 * 190);
        popup.content = content;
        popup.logoTemplate = (parent, name) =>
        {
            // The position in Logos decides the cell. Index 4 gives column 4 % 3 = 1 and row 4 / 3
            // = 1, so the button goes to (190, 190); its side of 170 leaves 20 between neighbours.
            int i = Rules.Social.AllianceRules.Logos.ToList().IndexOf(name);
            var b = Ui.Button(parent, name, "", Theme.PanelLight);
            b.rectTransform.PlaceTopLeft(i % 3 * 190, i / 3 * 190, 170, 170);
            // The names "current_bg" and "selected" are a contract with the popup's Mark method,
            // which finds these children by name to switch them on and off. Renaming one here
            // would silently stop its highlight from changing, as a failed lookup is skipped
            // there.
            var current = Ui.Image(b.gameObject, "current_bg", Theme.Action.WithAlpha(0.6f));
            current.raycastTarget = false;
            current.rectTransform.Stretch();
            var selected = Ui.Image(b.gameObject, "selected", Theme.Accent.WithAlpha(0.6f));
            selected.raycastTarget = false;
            selected.rectTransform.Stretch();
            var img = Ui.Image(b.gameObject, "logo_img", Color.white, AllianceUi.LogoFolder + name);
            img.raycastTarget = false;
            img.preserveAspect = true;
            img.rectTransform.Stretch(14, 14, 14, 14);
            return b;
        };
        popup.priceTxt = Kit.PopupLine(box, "PriceTxt", 200, 70, size: Theme.HeadingSize, color: Theme.Accent);
        popup.confirmBtn = Kit.BottomButton(box, ConfirmBtn, "confirm_txt");
        popup.confirmBtn.onClick.AddListener(popup.ConfirmDelegate);
        Kit.CornerClose(box).onClick.AddListener(popup.CloseDelegate);
        return popup;
    }

    /// <summary>
    /// Builds the fixed headings, the scrolling list and the empty notice. The rows come later from
    /// rowTemplate, once the screen has received its figures.
    /// </summary>
    private static AllianceDonationsScreen BuildDonations(GameObject screens)
    {
        var screen = Kit.Screen<AllianceDonationsScreen>(screens, DonationsName, out var card);
        var heads = Ui.Node(card, "Heads");
        heads.rectTransform.TopStrip(Theme.CardPadding, 60, Theme.CardPadding);
        Columns(heads, ("rank_head_txt", TextAnchor.MiddleCenter), ("level_head_txt", TextAnchor.MiddleCenter), ("player_head_txt", TextAnchor.MiddleLeft),
            ("cash_received_head_txt", TextAnchor.MiddleRight), ("cash_donated_head_txt", TextAnchor.MiddleRight));
        var scroll = Ui.VerticalScroll(card, "List", 8);
        // The top inset is 70 larger than the card padding, which clears the 60-high heading strip
        // and leaves 10 between it and the first row.
        scroll.rectTransform.Stretch(Theme.CardPadding, Theme.CardPadding + 70, Theme.CardPadding, Theme.CardPadding);
        screen.content = scroll.content!.gameObject;
        var none = Kit.Caption(card, "no_donations_txt", Theme.BodySize, TextAnchor.MiddleCenter, height: 100);
        none.rectTransform.TopStrip(Theme.CardPadding + 120, 100, Theme.CardPadding);
        none.wrap = true;
        screen.emptyTxt = none.gameObject;
        // Called once per donation entry. The child names given to Columns are the keys under
        // which the screen fills the cells, so both sides must change together.
        screen.rowTemplate = parent =>
        {
            var back = Kit.Card(parent, "DonationRow", Theme.PanelLight, 16);
            back.raycastTarget = false;
            back.gameObject.AddComponent<LayoutElement>().preferredHeight = 100;
            Columns(back.gameObject, ("rank_val", TextAnchor.MiddleCenter), ("player_level_val", TextAnchor.MiddleCenter), ("player_name", TextAnchor.MiddleLeft),
                ("cash_received_val", TextAnchor.MiddleRight), ("cash_donated_val", TextAnchor.MiddleRight));
            // Rows are created long after Build has returned, so each one is mirrored as it is
            // made, once its texts are in place.
            GameSceneBuilder.MirrorForRightToLeftLanguage(back.gameObject);
            return back.gameObject;
        };
        return screen;
    }

    /// <summary>
    /// Six edges bound five columns: column i runs from entry i to entry i + 1. Headings and rows
    /// both use them, which keeps the two aligned.
    /// </summary>
    private static readonly float[] s_columns = [0, 90, 190, 540, 740, 940];

    /// <summary>
    /// Serves headings and rows alike. A name ending in "_txt" is also used as the label's text id,
    /// while any other name starts blank and is filled later. At most five entries fit, because
    /// each one reads the edge after its own.
    /// </summary>
    private static void Columns(GameObject row, params (string Name, TextAnchor Anchor)[] texts)
    {
        for (int i = 0; i < texts.Length; i++)
        {
            var t = GameSceneBuilder.Label(row, texts[i].Name, texts[i].Name.EndsWith("_txt", StringComparison.Ordinal) ? texts[i].Name : "", Theme.SmallSize - 6,
                texts[i].Anchor, i == 2 ? Theme.Sand : Theme.Accent);
            // Insets each text by 10 on both sides of its column. For i = 1 the left inset is 90 +
            // 10 = 100 and the right one 940 - 190 + 10 = 760, leaving 80 of the 90 units for
            // text.
            t.rectTransform.Stretch(s_columns[i] + 10, 0, Width - s_columns[i + 1] + 10, 0);
            t.minFontSize = 18;
            t.raycastTarget = false;
        }
    }

    /// <summary>
    /// The preferred height tells the scrolling column how much room to reserve. Children are
    /// placed by absolute offsets, so a caller adding a line must raise the height itself. The
    /// heading takes the top 60, hence the content offsets starting at 70.
    /// </summary>
    private static GameObject Block(GameObject column, string name, string headingId, float height)
    {
        var block = Ui.Node(column, name);
        block.AddComponent<LayoutElement>().preferredHeight = height;
        var heading = Kit.SectionHeader(block, headingId);
        heading.rectTransform.TopStrip(0, 60);
        return block;
    }

    private static void Caption(GameObject parent, string textId, float x, float y, float w)
    {
        var t = GameSceneBuilder.Label(parent, textId, textId, Theme.SmallSize - 6, TextAnchor.MiddleLeft, Theme.Sand);
        t.rectTransform.PlaceTopLeft(x, y, w, 50);
        t.raycastTarget = false;
    }

    /// <summary>
    /// Either listener may be null, and a null one is not attached. Callers pass changed for
    /// reactions to each edit and entered for work that should wait until editing ends.
    /// </summary>
    private static InputField Field(GameObject parent, string name, float x, float y, float w, int limit, Action<string>? changed, Action<string>? entered)
    {
        var field = Kit.TextField(parent, name, characterLimit: limit);
        field.rectTransform.PlaceTopLeft(x, y, w, FieldHeight - 10);
        if (changed != null)
            field.onValueChanged.AddListener(changed);
        if (entered != null)
            field.onEndEdit.AddListener(entered);
        return field;
    }

    private static Button UpdateButton(GameObject parent, string name, float y, Action action)
    {
        var b = Kit.Button(parent, name, "update_btn_txt", Theme.Action, Theme.SmallSize);
        b.rectTransform.PlaceTopLeft(Width - ButtonWidth, y, ButtonWidth, FieldHeight - 10);
        b.onClick.AddListener(action);
        return b;
    }

    private static GameObject Mark(GameObject parent, float x, float y)
    {
        var mark = GameSceneBuilder.Label(parent, "AvailableMark", "✓", Theme.HeadingSize, TextAnchor.MiddleCenter, Theme.Action);
        mark.rectTransform.PlaceTopLeft(x, y, 90, FieldHeight - 10);
        // Starts hidden; the screen shows it only after a name or code has been found available.
        mark.gameObject.SetActive(false);
        return mark.gameObject;
    }

    private static Text Status(GameObject parent, float x, float y, float w, Color color, TextAnchor anchor = TextAnchor.MiddleLeft)
    {
        var t = GameSceneBuilder.Label(parent, "StatusTxt", "", Theme.SmallSize - 6, anchor, color);
        t.rectTransform.PlaceTopLeft(x, y, w, 50);
        t.raycastTarget = false;
        return t;
    }
}
