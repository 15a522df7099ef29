using System.Numerics;
using System.Reflection;
using Tolvane.Desktop;
using Tolvane.Engine;

namespace Tolvane.Tests.Desktop;

/// <summary>Which parts of a frozen screen may come from a picture of an earlier frame, in the real game.</summary>
public class FrozenInterfaceTests
{
    const int W = 540, H = 960;

    [Fact]
    public void A_frozen_screen_is_held_in_pictures_and_only_what_changes_is_drawn_live()
    {
        using var g = new TestGame();
        g.StepSeconds(1f);
        var frame = new UiFrame();
        long world = 1;
        FrozenPlan Next()
        {
            g.Step();
            frame.Observe(g.Scene, W, H);
            return frame.Plan(world, W, H);
        }
        int Index(UiElement e)
        {
            for (int i = 0; i < frame.Count; i++) if (frame[i] == e) return i;
            throw new InvalidOperationException($"{e.name} is not drawn");
        }
        bool Live(FrozenPlan p, UiElement e) => Index(e) >= p.Bottom && Index(e) < frame.Count - p.Top;

        g.Hud.OpenTheUpgradePanel();
        Next();
        var plan = Next();
        var cost = g.Hud.diggerSpeedUpgradeCostText;
        var button = g.Hud.cannonDamageUpgradeButton;
        // Standing still, frame after frame: nothing is drawn again, and the panel with its dim comes whole from
        // the pictures (live is only what lies between the hints that bob under the dim).
        for (int i = 0; i < 30; i++)
        {
            plan = Next();
            Assert.False(plan.RedrawBottom || plan.RedrawTop, $"frame {i}: {plan}");
        }
        var panel = g.Hud.upgradePanel.transform;
        var held = Enumerable.Range(0, frame.Count).Select(i => frame[i]).Where(e => e.transform.IsChildOf(panel)).ToList();
        Assert.Contains(cost, held);
        Assert.All(held, e => Assert.False(Live(plan, e), $"{e.name} is drawn live ({plan})"));

        // A new price: drawn live in the frame it changes, held again once it stands still.
        cost.text = "999";
        plan = Next();
        Assert.True(Live(plan, cost), $"{plan}, the price at {Index(cost)}");
        Assert.True(plan.RedrawBottom || plan.RedrawTop);
        plan = Next();
        Assert.False(Live(plan, cost));
        Assert.True(plan.RedrawBottom || plan.RedrawTop);
        Assert.False(Next() is { RedrawBottom: true } or { RedrawTop: true });

        // A button held down, and let go: the same.
        button.IsPressed = true;
        Assert.True(Live(Next(), button));
        Assert.False(Live(Next(), button));
        button.IsPressed = false;
        Assert.True(Live(Next(), button));

        // The world drawn again, or another window size: all live for that frame, then held anew.
        Next();
        Assert.False(Next() is { RedrawBottom: true } or { RedrawTop: true });
        world++;
        Assert.Equal(default, Next());
        Assert.True(Next().RedrawBottom);
        g.Step();
        frame.Observe(g.Scene, 720, 1280);
        Assert.Equal(default, frame.Plan(world, 720, 1280));
    }

    // Fields that do not change what is drawn, or only through what the frame compares besides the state
    // (layout and fades through the drawn rectangle, tints of a state the button is not in).
    static readonly string[] NotDrawn =
    {
        nameof(UiElement.anchor), nameof(UiElement.pivot), nameof(UiElement.offset), nameof(UiElement.size),
        nameof(UiElement.stretchWidth), nameof(UiElement.stretchHeight), nameof(UiElement.narrowLayout), nameof(UiElement.contentWidth),
        nameof(UiElement.raycastTarget), nameof(UiElement.sortOrder),
        nameof(UiButton.onClick), nameof(UiButton.hoverTint), nameof(UiButton.pressedTint), nameof(UiButton.disabledTint),
    };

    [Theory]
    [InlineData(typeof(UiImage))]
    [InlineData(typeof(UiButton))]
    [InlineData(typeof(UiText))]
    [InlineData(typeof(UiSlider))]
    public void Every_field_a_widget_is_drawn_with_changes_its_look(Type type)
    {
        using var g = new TestGame();
        var fields = type.GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => !f.IsInitOnly && !NotDrawn.Contains(f.Name)).ToList();
        Assert.NotEmpty(fields);
        foreach (var f in fields)
        {
            var e = (UiElement)g.Scene.CreateObject("Look").AddComponent((Component)Activator.CreateInstance(type)!);
            if (e is UiImage img) { img.icon = UiIcons.Gem; img.shadowColor = Color.black; }
            int before = UiFrame.StateOf(e);
            f.SetValue(e, Other(f.GetValue(e), f.FieldType));
            Assert.True(before != UiFrame.StateOf(e), $"{type.Name}.{f.Name} does not change the look");
        }
    }

    static object? Other(object? value, Type type) => value switch
    {
        float v => v + 1.5f,
        bool v => !v,
        Color v => new Color(1f - v.r, v.g * 0.5f, v.b, MathF.Max(0.1f, v.a * 0.5f)),
        Vector2 v => v + new Vector2(3f, 4f),
        string v => v + "x",
        null when type == typeof(string) => UiIcons.Coin,
        Enum v => Enum.GetValues(type).Cast<object>().First(x => !x.Equals(v)),
        _ => throw new InvalidOperationException($"no other value for a {type.Name}"),
    };
}
