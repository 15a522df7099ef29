using System.Numerics;
using Tolvane.Engine;

namespace Tolvane;

public static partial class UiSetup
{
    // ---- the battle's hints ----

    /// <summary>
    /// The aiming hint and the hint between waves, both at the foot of the screen where the thumb rests (over
    /// the field, below the base, the cannon and the enemies' lanes; they never show together), and the arrow
    /// that bobs over the battle pad with the second.
    /// </summary>
    static void BuildBattleHints(UiParts ui, Scene scene, ViewPlayController c, Transform t)
    {
        ui.Sort = SortPlay;
        // The hand drags left and right, as far as a real drag turns the barrel a good way.
        var aim = HandHint(ui, t, "Aim", UiStrings.AimHint, 34f, UiStrings.AimKeysHint, -Margin, 26f);
        c.aimHint = aim.gameObject;
        aim.gameObject.SetActive(false);

        var hint = ui.Pill("BattleHint", t, UiParts.Bottom, new Vector2(470f, 84f), new Vector2(0f, -Margin));
        Narrow(hint, UiParts.Bottom, new Vector2(NarrowFullWidth, 110f), new Vector2(0f, -Margin));
        var up = ui.Icon("BattleHintArrow", hint.transform, UiIcons.ArrowUp, UiParts.Left, 44f, UiPalette.Accent, new Vector2(20f, 0f));
        up.shadowColor = UiPalette.Outline;
        c.waveHintText = ui.Text("BattleHintText", hint.transform, UiStrings.RetryHint, 24f, UiParts.Right, new Vector2(392f, 60f), UiPalette.Text,
                                 new Vector2(-10f, 0f), outline: 2f);
        // Narrow, the line breaks in two rather than shrink.
        c.waveHintText.wrap = true;
        Narrow(c.waveHintText, UiParts.Right, new Vector2(NarrowFullWidth - 88f, 90f), new Vector2(-12f, 0f));
        c.waveHint = hint.gameObject;
        hint.gameObject.SetActive(false);

        // The same bobbing arrow as the first play's, over the battle pad.
        ui.Sort = SortPlay - 3;
        var arrow = ui.Icon("BattlePadArrow", t, UiIcons.ArrowDown, UiParts.TopLeft, 66f, UiPalette.Accent, pivot: UiParts.Bottom);
        arrow.shadowColor = UiPalette.Outline;
        arrow.shadowOffset = new Vector2(0f, 4f);
        var pin = Pin(arrow, FindTagged(scene, Tags.FightZone), new Vector3(0f, 2.15f, 0f), Vector2.Zero);
        pin.bobAmplitude = 9f;
        pin.bobFrequency = 1f;
        c.battlePadArrow = arrow;
        arrow.gameObject.SetActive(false);
    }

    /// <summary>A hint pill low on the screen: a hand that sways sideways by <paramref name="sway"/>, a line and the keys' line under it.</summary>
    static UiImage HandHint(UiParts ui, Transform t, string name, string line, float lineSize, string keys, float fromBottom, float sway)
    {
        var pill = ui.Pill(name + "Helpers", t, UiParts.Bottom, new Vector2(440f, 120f), new Vector2(0f, fromBottom));
        var hand = ui.Icon(name + "Hand", pill.transform, UiIcons.Hand, UiParts.Left, 64f, UiPalette.Text, new Vector2(22f, 0f));
        var bob = hand.AddComponent<UiBob>();
        bob.travel = new Vector2(sway, 0f);
        bob.frequency = 0.8f;
        var text = ui.Text(name + "Text", pill.transform, line, lineSize, UiParts.Right, new Vector2(304f, 44f), UiPalette.Text,
                           new Vector2(-18f, -14f), outline: 2f);
        var keysText = ui.Text(name + "Keys", pill.transform, keys, 22f, UiParts.Right, new Vector2(304f, 34f), UiPalette.Accent,
                               new Vector2(-18f, 24f), outline: 2f);
        // Narrow, the hand sways over the two lines, which get the pill's whole width.
        Narrow(pill, UiParts.Bottom, new Vector2(NarrowFullWidth, 170f), new Vector2(0f, fromBottom));
        Narrow(hand, UiParts.Top, hand.size, new Vector2(0f, 10f));
        Narrow(text, UiParts.Bottom, new Vector2(NarrowFullWidth - 24f, 44f), new Vector2(0f, -54f));
        Narrow(keysText, UiParts.Bottom, new Vector2(NarrowFullWidth - 24f, 34f), new Vector2(0f, -16f));
        return pill;
    }
}
