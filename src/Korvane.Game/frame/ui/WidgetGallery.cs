/*
 * Lays out a demo panel at fixed positions: amounts in two columns, an Arabic paragraph, a
 * countdown and an animated number. Build makes each text through Pic, which puts a TextPic on a
 * plain label, and the static contents are set on that TextPic. The two moving widgets go to a
 * Driver on the same panel, which has to be bound before its first frame because it starts both
 * there.
 */
using Korvane.Engine.Core;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.text;
using Korvane.Game.frame.widgets;

namespace Korvane.Game.frame.ui;

/// <summary>A panel that shows the text widgets: amounts with icons, a right-to-left paragraph, a countdown
/// and an animated number.</summary>
public static class WidgetGallery
{
    public static GameObject Build(GameObject parent)
    {
        var panel = Ui.Image(parent, "WidgetGallery", Theme.Panel);
        panel.cornerRadius = 24;
        panel.rectTransform.PlaceCenter(0, -410, 1000, 600);

        Amount(panel.gameObject, "Gold", "#GOLD 1,250", 30, 24);
        Amount(panel.gameObject, "Cash", "#CASH 48.5K/Hr", 520, 24);
        Amount(panel.gameObject, "Xp", "#X#P 320/500", 30, 94);
        Amount(panel.gameObject, "Population", "#POPULATION 12/40", 520, 94);
        Amount(panel.gameObject, "Power", "#POWER 8,400  #TROPHY 15+", 30, 164);
        Amount(panel.gameObject, "Skills", "#SKILLPOINT 3  #SKILL 7  #MEMBER 18/30", 520, 164);

        var arabic = Pic(panel.gameObject, "ArabicParagraph", 38, TextAnchor.UpperLeft, Theme.Sand);
        arabic.rectTransform.PlaceTopLeft(30, 236, 940, 170);
        arabic.text = "أيها القائد، وصلت الإمدادات إلى القاعدة الشمالية وأنهى المهندسون بناء الثكنة الجديدة قبل الفجر، والجنود جاهزون للمهمة 24";

        var timerLabel = Pic(panel.gameObject, "Countdown", 44, TextAnchor.MiddleLeft, Color.white);
        timerLabel.rectTransform.PlaceTopLeft(30, 420, 940, 70);
        var countdown = timerLabel.gameObject.AddComponent<CountDownTimer>();

        var number = Pic(panel.gameObject, "AnimatedNumber", 48, TextAnchor.MiddleLeft, Color.white);
        number.rectTransform.PlaceTopLeft(30, 500, 940, 70);
        var counter = number.gameObject.AddComponent<NumberChangeNotification>();

        panel.gameObject.AddComponent<Driver>().Bind(countdown, counter);
        return panel.gameObject;
    }

    /// <summary>
    /// Cells are 460 by 60, so the columns at 30 and 520 stay 30 apart, and rows placed 70 apart
    /// leave a gap of 10.
    /// </summary>
    private static void Amount(GameObject parent, string name, string content, float x, float y)
    {
        var pic = Pic(parent, name, 44, TextAnchor.MiddleLeft, Color.white);
        pic.rectTransform.PlaceTopLeft(x, y, 460, 60);
        pic.text = content;
    }

    private static TextPic Pic(GameObject parent, string name, int size, TextAnchor alignment, Color color)
    {
        var t = Ui.Text(parent, name, "", size, alignment, color);
        return t.gameObject.AddComponent<TextPic>();
    }

    /// <summary>Keeps the demo moving: restarts the countdown when it ends and changes the number now and then.</summary>
    private sealed class Driver : Component
    {
        private CountDownTimer? m_countdown;
        private NumberChangeNotification? m_counter;
        private long m_value = 1000;

        public void Bind(CountDownTimer countdown, NumberChangeNotification counter)
        {
            m_countdown = countdown;
            m_counter = counter;
        }

        private void OnFirstFrame()
        {
            // The listener covers later runs only, so the first one is started by hand.
            m_countdown?.AddListner(Restart, true);
            Restart();
            // Sets the starting value and the format, which Bump does not pass again, so this has
            // to come before the repeating calls.
            m_counter?.SetNumber(m_value, "#CASH {0}");
            InvokeRepeating(Bump, 1.5f, 1.5f);
        }

        private void Restart() => m_countdown?.SetTime(95, "Next convoy in {0}");

        private void Bump()
        {
            // From 1000 the steps alternate, since adding 500 gives a multiple of 3 and taking 350
            // off leaves remainder 1 again: 1000, 1500, 1150, 1650, 1300. The number thus moves
            // both ways while gaining 150 every two steps.
            m_value += m_value % 3 == 0 ? -350 : 500;
            m_counter?.SetNewNumber(m_value);
        }
    }
}
