/*
 * Starts a headless game per test, steps one frame so that a level theme is chosen, then compares
 * what the scene shows with that theme's palettes. The first two tests follow the sky colour into
 * fog, skybox tint and gradient, at level 1 and at level 2. The third reads renderers, where
 * colours arrive through property blocks, and starts a second level to see a pooled gem
 * recoloured. Seeds fix the random choices, so a failing seed can be run again.
 */
using Tolvane.Engine;

namespace Tolvane.Tests.Game.Flow;

public class LevelThemeTests
{
    /// <summary>
    /// Palettes hold Color32 bytes while materials and fog return float Color; the implicit
    /// conversion puts both in one form, so exact equality works.
    /// </summary>
    static Color C(Color32 c) => c;

    static Color SkyKey2() => CameraController.Instance.GetComponent<GradientSky>()!.gradient.colorKeys[2].color;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Level_1_takes_sky_colour_1_and_tint_fog_and_gradient_agree(int seed)
    {
        using var g = new TestGame(seed: seed, debugKeys: true, startPlaying: false);
        g.Step();
        var lm = g.Manager;
        var theme = lm.chosenlevelTheme!;
        var sky = C(theme.acolSkyboxColors[1]);
        Assert.Equal(sky, g.Scene.Render.fogColor);
        Assert.Equal(sky, lm.skyboxMaterial!.GetColor(ShaderProperty.TintColor));
        Assert.Equal(sky, SkyKey2());
        var keys = CameraController.Instance.GetComponent<GradientSky>()!.gradient.colorKeys;
        Assert.True(keys.Length >= 3);
        Assert.Equal(0.78f, keys[2].time);

        // Distinct reduces the ground materials to their different colours, so Single fails as
        // soon as two of them disagree.
        var ground = lm.amatGroundMaterials!.Select(m => m.GetColor(ShaderProperty.Color)).Distinct().ToList();
        Assert.Single(ground);
        Assert.Contains(ground[0], theme.acolGroundColors.Select(C));
        Assert.Contains(lm.obstacleWithSameColorInAllSceneMaterial!.GetColor(ShaderProperty.Color), theme.acolObstacleColors.Select(C));
        // Sorted, the indexes must be a permutation: with three main colours, 2,0,1 passes but
        // 0,0,1 fails.
        Assert.Equal(Enumerable.Range(0, theme.acolCollectibleMainColors.Length), lm.collectibleColorIndexes.Order());
    }

    [Fact]
    public void Later_levels_may_take_any_sky_colour_of_the_theme()
    {
        var seen = new HashSet<int>();
        for (int seed = 1; seed <= 12; seed++)
        {
            // One finished level in the store makes the game open on level 2, past the fixed sky
            // colour of level 1.
            using var g = new TestGame(seed: seed, debugKeys: true, startPlaying: false, seedStore: p => p.SetInt("Stats_MaxFinishedLevel", 1));
            g.Step();
            Assert.Equal(2, g.Data.nLevelNumber);
            var theme = g.Manager.chosenlevelTheme!;
            int i = Array.IndexOf(theme.acolSkyboxColors.Select(C).ToArray(), g.Scene.Render.fogColor);
            Assert.True(i >= 0);
            Assert.Equal(g.Scene.Render.fogColor, SkyKey2());
            seen.Add(i);
        }
        // Two different indexes among the twelve seeds are enough to show that the choice is not
        // pinned to one entry.
        Assert.True(seen.Count > 1);
    }

    [Fact]
    public void Themed_renderers_take_their_colours_when_the_theme_is_set()
    {
        using var g = new TestGame(seed: 1, debugKeys: true, startPlaying: false);
        g.Step();
        var lm = g.Manager;

        // The rocks beside the base are obstacles: a theme colour with a desaturated rim.
        var rock = g.Scene.FindObject("Rock")!.GetComponent<MeshRenderer>()!;
        var main = rock.ResolveColor(ShaderProperty.Color);
        Assert.Contains(main, lm.chosenlevelTheme!.acolObstacleColors.Select(C));
        Assert.Equal(main, rock.ResolveColor(ShaderProperty.HColor));
        Assert.Equal(main.ChangeSaturationTo(0.25f), rock.ResolveColor(ShaderProperty.RimColor));
        Color.RGBToHSV(rock.ResolveColor(ShaderProperty.SColor), out _, out _, out float v);
        Assert.Equal(0.6f, v, 5);
        Assert.Equal(1f, rock.ResolveColor(ShaderProperty.RimColor).a);

        // A gem in the pool when the theme was set heard nothing; one in use at the next theme takes a
        // main colour and the rim colour of the same index.
        var gem = g.Pool.GetPooledObject("Collectible", "Gem")!;
        var gemRenderer = gem.GetComponent<MeshRenderer>()!;
        Assert.False(gemRenderer.HasPropertyBlock);
        g.PressKey(Key.W);   // the won level's field leaves, gems included
        // The gem must be active before the next theme is set, or it would again miss the colours.
        gem.SetActive(true);
        int mark = g.Log.Count;
        g.Motor.StartGameInstantly(false);
        var theme = lm.chosenlevelTheme!;
        var gemMain = gemRenderer.ResolveColor(ShaderProperty.Color);
        int k = Array.IndexOf(theme.acolCollectibleMainColors.Select(C).ToArray(), gemMain);
        Assert.True(k >= 0);
        Assert.Equal(C(theme.acolCollectibleRimColors[k]), gemRenderer.ResolveColor(ShaderProperty.RimColor));
        var log = g.LogSince(mark);
        // The three lines must follow one another. Without a "par" line the index is -1, Skip
        // drops nothing and the comparison fails.
        int par = log.IndexOf("par");
        Assert.Equal(new[] { "par", "leng  " + theme.acolCollectibleMainColors.Length, k.ToString() }, log.Skip(par).Take(3));
    }
}
