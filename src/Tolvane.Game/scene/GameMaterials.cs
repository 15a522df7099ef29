/*
 * Creates a full set of materials per instance. The field initialisers run first, each coloured
 * one going through Block, Toon or Unlit, which parse the hex colour; the constructor then tints
 * the sky. The scene build makes one instance and hands its materials to the templates, the world
 * and the level manager, so these share the same objects.
 */
using System.Numerics;
using Tolvane.Engine;

namespace Tolvane;

/// <summary>
/// The materials of one game scene. Themed ones get their colours from the level manager at each
/// preparation; the others keep the colours chosen here, which sit well under every theme.
/// </summary>
public sealed class GameMaterials
{
    /// <summary>
    /// These counts equal the lengths of DestructibleBlocks and NonDestructibleBlocks; a block
    /// material added there needs its count raised too.
    /// </summary>
    public const int DestructibleBlockCount = 3;
    public const int NonDestructibleBlockCount = 1;

    public readonly Material BlockRegular = Block("BlockRegular", "#E9C46A");
    public readonly Material BlockMedium = Block("BlockMedium", "#E76F51");
    public readonly Material BlockHard = Block("BlockHard", "#8E5572");
    public readonly Material BlockFrame = Block("BlockFrame", "#4A4E69");

    public readonly Material Gem = Toon("Gem", "#5EE6EB");
    public readonly Material GroundTop = Toon("GroundTop", "#7FB069");
    /// <summary>
    /// Starts in the same colour as GroundTop but is a separate material: GroundTop covers the
    /// ground built with the scene, this one goes to the helper's scenery.
    /// </summary>
    public readonly Material GroundFar = Toon("GroundFar", "#7FB069");
    public readonly Material FieldBackWall = Toon("FieldBackWall", "#3D3431");
    public readonly Material Obstacle = Toon("Obstacle", "#9A8C98");
    public readonly Material Base = Toon("Base", "#EDE6DB");
    public readonly Material BaseTrim = Toon("BaseTrim", "#5C677D");
    public readonly Material Sky = new("Sky", ShaderName.Sky);

    public readonly Material Cannonball = Toon("Cannonball", "#2B2D42");
    public readonly Material EnemyBody = Toon("EnemyBody", "#D62828");
    public readonly Material EnemyDark = Toon("EnemyDark", "#3A3A3A");
    public readonly Material Parachute = Toon("Parachute", "#F1FAEE");
    public readonly Material EnemyShot = Toon("EnemyShot", "#FFB703");
    public readonly Material FxFire = Unlit("FxFire", "#FF8C42");
    public readonly Material FxSmoke = Unlit("FxSmoke", "#CFCFCF");

    public GameMaterials()
    {
        // Sky is made from a shader name alone, without a colour, so its tint has to be set here.
        Sky.SetColor(ShaderProperty.TintColor, Color.FromHex("#9AD1F5"));
    }

    /// <summary>
    /// Each read builds a new array around the same materials, in the order regular, medium, hard.
    /// </summary>
    public Material[] DestructibleBlocks => new[] { BlockRegular, BlockMedium, BlockHard };
    public Material[] NonDestructibleBlocks => new[] { BlockFrame };
    public Material[] GroundMaterials => new[] { GroundTop, GroundFar };

    /// <summary>
    /// The block kinds share the intact picture, so only the colour tells them apart here.
    /// </summary>
    static Material Block(string name, string hex) => Materials.Blocks(name, Color.FromHex(hex), BlockSheetPicture.Intact);
    static Material Toon(string name, string hex) => Materials.Toon(name, Color.FromHex(hex));
    static Material Unlit(string name, string hex) => Materials.Unlit(name, Color.FromHex(hex));
}
