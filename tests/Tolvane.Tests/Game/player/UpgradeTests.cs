/*
 * Plays the six upgrade purchases in a complete TestGame and checks the event, the payment, the
 * next price and level, the effect on player, base and cannonballs, and what a restart keeps. A
 * number from 0 to 5 stands for an upgrade throughout: Buy turns it into a call on the scene's
 * Upgrades object, Price reads back its cost and level, and the Purchases table uses the same
 * numbering, so the three must change together. Watch must be attached before the purchase it is
 * to record. Tests that need particular amounts pass a tune callback, which edits the content the
 * game is built from.
 */
using Tolvane.Engine;

namespace Tolvane.Tests.Game.Player;

/// <summary>The six upgrades in the real game: what a purchase raises, pays and changes, and what is kept.</summary>
public class UpgradeTests
{
    // The six purchases in the upgrade panel's order, with the event each raises and what pays for it.
    public static readonly TheoryData<int, string, bool, int> Purchases = new()
    {
        // which, event, paid with coins (else gems), price step
        { 0, "DiggerSpeed", true, 5 },
        { 1, "DiggerCapacity", true, 5 },
        { 2, "DiggerPower", true, 5 },
        { 3, "BaseHP", false, 2 },
        { 4, "CannonDamage", false, 2 },
        { 5, "CannonFireRate", false, 2 },
    };

    static Upgrades U(TestGame g) => g.Scene.FindFirst<Upgrades>()!;

    /// <summary>
    /// Any number but 0 to 4 falls to the default branch, so 5 is the fire rate, as in Price. A new
    /// upgrade needs its own case in both, or its rows would quietly test the fire rate.
    /// </summary>
    static void Buy(Upgrades u, int which)
    {
        switch (which)
        {
            case 0: u.DiggerSpeedUpgrade(); break;
            case 1: u.DiggerCapacityUpgrade(); break;
            case 2: u.DiggerPowerUpgrade(); break;
            case 3: u.BaseHPUpgrade(); break;
            case 4: u.CannonDamageUpgrade(); break;
            default: u.CannonFireRate(); break;
        }
    }

    /// <summary>
    /// The cost is that of the next purchase, not of the last: after one digger speed purchase at 5
    /// this gives (10, 2).
    /// </summary>
    static (int cost, int level) Price(Upgrades u, int which) => which switch
    {
        0 => (u.diggerSpeedUpgradeCost, u.diggerSpeedUpgradeLevel),
        1 => (u.diggerCapacityUpgradeCost, u.diggerCapacityUpgradeLevel),
        2 => (u.diggerPowerUpgradeCost, u.diggerPowerUpgradeLevel),
        3 => (u.baseHPUpgradeCost, u.baseHPUpgradeLevel),
        4 => (u.cannonDamageUpgradeCost, u.cannonDamageUpgradeLevel),
        _ => (u.cannonFireRateUpgradeCost, u.cannonFireRateUpgradeLevel),
    };

    /// <summary>
    /// Records the six upgrade events as text in the order they are raised. Args reads the wallet
    /// inside the handler, so a line holds the balance at the moment of the event and not at the
    /// time of subscribing.
    /// </summary>
    static List<string> Watch(TestGame g)
    {
        var seen = new List<string>();
        var h = g.Hub;
        // The handlers see the wallet before the payment.
        string Args(string name, float a, int c, int l) => $"{name} {a} {c} {l} coins {g.Data.nCoins} gems {g.Data.nGems}";
        h.OnDiggerSpeedUpgrade += (a, c, l) => seen.Add(Args("DiggerSpeed", a, c, l));
        h.OnDiggerCapacityUpgrade += (a, c, l) => seen.Add(Args("DiggerCapacity", a, c, l));
        h.OnDiggerPowerUpgrade += (a, c, l) => seen.Add(Args("DiggerPower", a, c, l));
        h.OnBaseHPUpgrade += (a, c, l) => seen.Add(Args("BaseHP", a, c, l));
        h.OnCannonDamageUpgrade += (a, c, l) => seen.Add(Args("CannonDamage", a, c, l));
        h.OnCannonFireRateUpgrade += (a, c, l) => seen.Add(Args("CannonFireRate", a, c, l));
        return seen;
    }

    [Theory]
    [MemberData(nameof(Purchases))]
    public void A_purchase_raises_its_event_with_the_amount_the_price_paid_and_the_new_level_then_pays_and_steps_the_price(
        int which, string name, bool coins, int step)
    {
        using var g = new TestGame();
        var u = U(g);
        // Fifty of each covers the four purchases below: coin prices 5, 10, 15 and 20 add up to
        // exactly 50, gem prices 1, 3, 5 and 7 to 16.
        g.Data.SetCoins(50);
        g.Data.SetGems(50);
        var seen = Watch(g);
        var (price, level) = Price(u, which);
        Assert.Equal((coins ? 5 : 1, 1), (price, level));
        float amount = which switch
        {
            0 => u.diggerSpeedUpgradeAmount, 1 => u.diggerCapacityUpgradeAmount, 2 => u.diggerPowerUpgradeAmount,
            3 => u.baseHPUpgradeAmount, 4 => u.cannonDamageUpgradeAmount, _ => u.cannonFireRateUpgradeAmount,
        };

        Buy(u, which);
        // Comparing the whole list also proves that one purchase raises one event and none of the
        // other five.
        Assert.Equal(new[] { $"{name} {amount} {price} 2 coins 50 gems 50" }, seen);
        // Only the currency that pays may move; the other must still be 50.
        Assert.Equal((coins ? 50 - price : 50, coins ? 50 : 50 - price), (g.Data.nCoins, g.Data.nGems));
        Assert.Equal((price + step, 2), Price(u, which));

        // After n purchases: level 1 + n, price the new-game price plus n steps.
        for (int n = 2; n <= 4; n++) Buy(u, which);
        // Four purchases in all: a coin price ends at 5 + 4 * 5 = 25, a gem price at 1 + 4 * 2 =
        // 9, both at level 5.
        Assert.Equal((price + 4 * step, 5), Price(u, which));
    }

    /// <summary>
    /// A repeated value in a row means the limit was reached: fire rate goes 1, 0.8, 0.6, 0.4 and
    /// the fourth purchase leaves it at 0.4. Capacity is a whole number, so with an amount of 1.9
    /// it grows by 1 a time, from 3 to 4, 5 and 6.
    /// </summary>
    [Theory]
    // which, the value before, the amount, the value after each of three purchases
    [InlineData(0, 7.5f, 1f, new[] { 8.5f, 8.5f, 8.5f })]
    [InlineData(2, 14f, 2f, new[] { 16f, 16f, 16f })]
    [InlineData(1, 3f, 1.9f, new[] { 4f, 5f, 6f })]
    [InlineData(5, 0.6f, 0.25f, new[] { 0.35f, 0.35f, 0.35f })]
    [InlineData(5, 1f, 0.2f, new[] { 0.8f, 0.6f, 0.4f, 0.4f })]
    public void Upgrades_stop_changing_the_player_at_their_limits_but_still_cost_and_level_up(int which, float before, float amount, float[] after)
    {
        // Only the upgrades used in the rows are handled; base health and cannon damage have no
        // branch here or in the switches below.
        using var g = new TestGame(tune: c =>
        {
            if (which == 0) c.Upgrades.diggerSpeedUpgradeAmount = amount;
            if (which == 1) c.Upgrades.diggerCapacityUpgradeAmount = amount;
            if (which == 2) c.Upgrades.diggerPowerUpgradeAmount = amount;
            if (which == 5) c.Upgrades.cannonFireRateUpgradeAmount = amount;
        });
        var p = g.Player;
        var u = U(g);
        float Value() => which switch { 0 => p.diggerMoveSpeed, 1 => p.diggerCapacity, 2 => p.diggerStrength, _ => p.cannonFireRate };
        switch (which)
        {
            case 0: p.diggerMoveSpeed = before; break;
            case 1: p.diggerCapacity = (int)before; break;
            case 2: p.diggerStrength = before; break;
            default: p.cannonFireRate = before; break;
        }
        var values = new List<float>();
        for (int i = 0; i < after.Length; i++)
        {
            Buy(u, which);
            values.Add(Value());
        }
        // The tolerance is needed because taking 0.2 from 1 three times in floats need not give
        // exactly 0.4.
        Assert.Equal(after, values.ToArray(), (x, y) => MathF.Abs(x - y) < 1e-5f);
        // The level counts purchases, not changes: three purchases give level 4 even if only the
        // first raised the value.
        Assert.Equal(1 + after.Length, Price(u, which).level);
    }

    [Fact]
    public void A_base_health_purchase_grows_the_base_and_repairs_it_fully()
    {
        // The base starts at 50, so the hit of 38 leaves 12. The purchase adds 10 to the maximum
        // and sets the health to the new 60, not to 22.
        using var g = new TestGame(tune: c => c.Upgrades.baseHPUpgradeAmount = 10f);
        g.ManTheCannon();
        g.Hub.EnemyHitsTheBase(38f);
        Assert.Equal(12f, g.Player.baseHP);
        var bar = new List<(float max, float current)>();
        g.Hub.OnHealthChange += (max, current) => bar.Add((max, current));
        U(g).BaseHPUpgrade();
        Assert.Equal((60f, 60f), (g.Player.maxBaseHP, g.Player.baseHP));
        Assert.Equal((60f, 60f), (g.Data.maxBaseHP, g.Data.baseHP));
        Assert.Equal((60f, 60f), bar[^1]);
    }

    [Fact]
    public void A_cannon_damage_purchase_reaches_every_cannonball_made_in_flight_or_resting_and_the_level_data()
    {
        using var g = new TestGame(tune: c => c.Upgrades.cannonDamageUpgradeAmount = 0.5f);
        // GetComponent gives null for pooled objects that are not cannonballs, and OfType drops
        // those nulls.
        var balls = g.Pool.listPooledObjects.Select(o => o.GetComponent<Bullet>()).OfType<Bullet>().ToList();
        Assert.True(balls.Count > 1);
        // Marks the end of the log, so that only lines written by the purchase are counted.
        int mark = g.Log.Count;
        U(g).CannonDamageUpgrade();
        Assert.All(balls, b => Assert.Equal(1.5f, b.cannonDamage));
        Assert.Equal(1.5f, g.Data.cannonDamage);
        // The purchase says so once, and so does every ball.
        Assert.Equal(1 + balls.Count, g.LogSince(mark).Count(l => l == "damage artmalı"));

        // A ball fired now hits with the new damage.
        g.ManTheCannon();
        var hits = new List<float>();
        g.Hub.OnEnemyGotHit += (_, d) => hits.Add(d);
        g.Spawn(Tags.ParachuteEnemy, new System.Numerics.Vector3(0f, 9f, 1f));
        // At most 300 steps are waited; with no hit by then the list is empty and hits[0] fails
        // the test.
        for (int i = 0; i < 300 && hits.Count == 0; i++) g.Step();
        Assert.Equal(1.5f, hits[0]);
    }

    [Fact]
    public void Prices_and_levels_survive_a_restart_and_the_amounts_come_from_the_content()
    {
        string folder;
        (int, int)[] prices;
        using (var g = new TestGame())
        {
            var u = U(g);
            g.Data.SetCoins(100);
            g.Data.SetGems(100);
            // Buys 1, 2 and 3 times in turn, so neighbouring upgrades end at different levels and
            // a mix-up in the saved values would show. This costs 50 coins and 14 gems.
            for (int which = 0; which < 6; which++)
                for (int n = 0; n <= which % 3; n++) Buy(u, which);
            prices = Enumerable.Range(0, 6).Select(w => Price(u, w)).ToArray();
            g.Host.Quit();
            folder = g.Folder;
            // The second game reads this folder, so it has to outlive the first game's disposal.
            g.KeepFolder = true;
        }

        // A changed amount tells content from save: had the amount been restored with the prices,
        // 0.75 would not come back.
        using var again = new TestGame(folder: folder, tune: c => c.Upgrades.diggerSpeedUpgradeAmount = 0.75f);
        var v = U(again);
        Assert.Equal(prices, Enumerable.Range(0, 6).Select(w => Price(v, w)).ToArray());
        // The line above only shows that both runs agree; this one pins the actual prices and
        // levels.
        Assert.Equal(new[] { (5 + 5, 2), (5 + 10, 3), (5 + 15, 4), (1 + 2, 2), (1 + 4, 3), (1 + 6, 4) }, prices);
        Assert.Equal(0.75f, v.diggerSpeedUpgradeAmount);
    }
}
