/*
 * Builds the home screen figure and the weapon and pet models it can hold, all from tinted, scaled
 * copies of one rounded sprite. Register adds a template per weapon and pet plus a default, and
 * both public entry points, GetOverviewPrefab and BuildFigure, call it first. BuildFigure
 * assembles the body, armor looks and empty holders while the root is inactive, then activates it
 * so that PlayerModel can dress it from the inventory. PlayerModel later asks GetOverviewPrefab
 * for the models it puts into those holders. Part does the drawing for the figure, Gun and Drone
 * alike, and its sorting orders decide what covers what.
 */
using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The player figure of the home screen and the item figures it holds: a cutout rig of coloured
/// shapes, one armor look per armor (coloured by rarity) and "none", and a template per weapon and pet
/// under "Prefabs/Home/Inventory/Items/", with "defaultWeapon" for an id that has none.
/// </summary>
public static class PlayerModelTemplates
{
    public const string ItemsFolder = "Prefabs/Home/Inventory/Items/";
    /// <summary>
    /// Serves both as the fallback model and as the mark by which Register knows it has already
    /// run.
    /// </summary>
    public const string DefaultWeapon = "defaultWeapon";

    /// <summary>The layer only the figure's own camera draws.</summary>
    public const int FigureLayer = 29;

    private static readonly Color _skin = new(0.93f, 0.76f, 0.62f);
    private static readonly Color _shirt = new(0.36f, 0.42f, 0.52f);
    private static readonly Color _trousers = new(0.2f, 0.23f, 0.3f);
    private static readonly Color _metal = new(0.16f, 0.17f, 0.2f);

    /// <summary>The figure template of an item id, or the default weapon's.</summary>
    public static Prefab GetOverviewPrefab(GameRuntime runtime, string? id)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        Register(runtime);
        var path = ItemsFolder + id;
        // The id and path are checked before the lookup, so a null id, an invalid path or an
        // unregistered item falls through to the default weapon, and that includes a pet's id.
        return (id is not null && ResourcePath.IsValid(path) && runtime.Resources.HasTemplate(path) ? runtime.Resources.Load<Prefab>(path) : null)
            ?? runtime.Resources.Load<Prefab>(ItemsFolder + DefaultWeapon)!;
    }

    public static void Register(GameRuntime runtime)
    {
        // The default template is registered first and stands for the whole set, so later calls on
        // the same runtime return here. Items that join the providers afterwards get no template
        // and show the default weapon.
        if (runtime.Resources.HasTemplate(ItemsFolder + DefaultWeapon))
            return;
        runtime.Resources.RegisterTemplate(ItemsFolder + DefaultWeapon, (rt, parent) => Gun(rt, parent, DefaultWeapon, Rarity(ItemRarity.Usual), 0.7f));
        foreach (var weapon in WeaponProvider.Instance.ItemList)
        {
            var data = weapon;
            var length = data.WeaponCategoryType == WeaponCategoryType.Pistol ? 0.55f : 0.95f;
            // The delegate runs for each instantiation, so the rarity colour is looked up then,
            // while the length was fixed at registration.
            runtime.Resources.RegisterTemplate(ItemsFolder + data.Id, (rt, parent) => Gun(rt, parent, data.Id, Rarity(data.Rarity), length));
        }
        foreach (var pet in PetProvider.Instance.ItemList)
        {
            var data = pet;
            runtime.Resources.RegisterTemplate(ItemsFolder + data.Id, (rt, parent) => Drone(rt, parent, data.Id, Rarity(data.Rarity)));
        }
    }

    /// <summary>Builds the figure with its look per armor, its weapon holder and its two pet places.</summary>
    public static PlayerModel BuildFigure(GameRuntime runtime, Transform? parent, Vector3 position)
    {
        Register(runtime);
        var root = new GameObject(runtime, "PlayerModel", parent) { Layer = FigureLayer };
        root.Transform.LocalPosition = position;
        // Kept inactive because PlayerModel refreshes in OnEnable and needs the animator, weapon
        // holder and pet containers, which are assigned further down.
        root.SetActive(false);
        var model = root.AddComponent<PlayerModel>();
        // The parameter must exist under this name, since PlayerModel.Refresh sets it to the worn
        // weapon's category.
        var controller = new AnimatorController("PlayerModel")
            .AddParameter(PlayerModel.WeaponCategoryParameter, AnimatorParameterType.Int);
        controller.AddLayer("Base");
        model.Animator = root.AddComponent<Animator>();
        model.Animator.Controller = controller;

        Part(root.Transform, "LegLeft", new Vector2(0.26f, 0.85f), new Vector2(-0.16f, 0.42f), _trousers, 0);
        Part(root.Transform, "LegRight", new Vector2(0.26f, 0.85f), new Vector2(0.16f, 0.42f), _trousers, 0);
        Part(root.Transform, "Body", new Vector2(0.74f, 0.9f), new Vector2(0f, 1.25f), _shirt, 1);
        Part(root.Transform, "Head", new Vector2(0.5f, 0.5f), new Vector2(0f, 2f), _skin, 2);
        Part(root.Transform, "Hair", new Vector2(0.54f, 0.18f), new Vector2(0f, 2.2f), _metal, 3);

        // Keeps the default Id, NoArmor, which is the one PlayerModel.Refresh falls back to when
        // no armor is worn.
        var none = new PlayerModel.BattleScenePlayerModelArmorEquipment();
        none.MeshRenders.Add(Part(root.Transform, "ArmorNone", new Vector2(0.6f, 0.16f), new Vector2(0f, 1.05f), _trousers, 2).GameObject);
        model.Armors.Add(none);
        foreach (var armor in ArmorProvider.Instance.ItemList)
        {
            // The Id must equal the armor's item id, because PlayerModel.ShowHide finds the look
            // by it.
            var look = new PlayerModel.BattleScenePlayerModelArmorEquipment { Id = armor.Id };
            var color = Rarity(armor.Rarity);
            look.MeshRenders.Add(Part(root.Transform, armor.Id + "_vest", new Vector2(0.8f, 0.62f), new Vector2(0f, 1.32f), color, 2).GameObject);
            // The pads are the vest colour moved 30% towards black, so a channel of 0.5 becomes
            // 0.35.
            look.MeshRenders.Add(Part(root.Transform, armor.Id + "_pads", new Vector2(0.98f, 0.2f), new Vector2(0f, 1.62f), Color.Lerp(color, Color.Black, 0.3f), 3).GameObject);
            model.Armors.Add(look);
        }
        // All looks start hidden, as they overlap on the same body; the refresh on activation
        // shows the matching one.
        foreach (var look in model.Armors)
            look.ShowHide(false);

        // Order 4 draws the arm over the body and armor (1 to 3) and under the gun parts (6 and
        // 7).
        var arm = Part(root.Transform, "Arm", new Vector2(0.2f, 0.62f), new Vector2(0.42f, 1.22f), _skin, 4);
        // The holder hangs from the unscaled root, because a gun placed under Arm would inherit
        // that part's stretch. Refresh clears the holder's children, so nothing permanent belongs
        // in it.
        model.Weapon = new GameObject(runtime, "Weapon", root.Transform) { Layer = FigureLayer };
        model.Weapon.Transform.LocalPosition = new Vector3(0.5f, 0.98f, 0f);
        model.Weapon.AddComponent<EquipmentWeapon>();
        _ = arm;
        model.PetContainer1 = Holder(root.Transform, "Pet1", new Vector3(-0.95f, 1.9f, 0f));
        model.PetContainer2 = Holder(root.Transform, "Pet2", new Vector3(1.05f, 2.1f, 0f));
        // Activation triggers PlayerModel.OnEnable when the parent is active, which subscribes to
        // inventory changes and dresses the figure.
        root.SetActive(true);
        return model;
    }

    /// <summary>The rarity colours of the icons, and of the armor the figures wear.</summary>
    private static Color Rarity(ItemRarity rarity) => RarityTint.Of(rarity);

    /// <summary>
    /// Splits a 0xRRGGBB number into channels from 0 to 1: 0xfff1b8 gives 255, 241 and 184, or
    /// about 1, 0.95 and 0.72.
    /// </summary>
    private static Color Hex(int v) => new(((v >> 16) & 0xff) / 255f, ((v >> 8) & 0xff) / 255f, (v & 0xff) / 255f);

    private static Transform Holder(Transform parent, string name, Vector3 position)
    {
        var go = new GameObject(parent.GameObject.Runtime, name, parent) { Layer = FigureLayer };
        go.Transform.LocalPosition = position;
        return go.Transform;
    }

    /// <summary>
    /// Size is given in world units and turned into a scale by dividing by the sprite's own side. A
    /// 64 pixel texture at 100 pixels per unit has a side of 0.64, so a width of 0.8 needs a scale
    /// of 1.25. Only the texture width is measured, which relies on a square sprite.
    /// </summary>
    private static SpriteRenderer Part(Transform parent, string name, Vector2 size, Vector2 position, Color color, int order)
    {
        var runtime = parent.GameObject.Runtime;
        var go = new GameObject(runtime, name, parent) { Layer = FigureLayer };
        var sprite = WindowLook.RoundedSprite(runtime);
        var side = sprite.Texture.Width / sprite.PixelsPerUnit;
        go.Transform.LocalPosition = new Vector3(position, 0f);
        go.Transform.LocalScale = new Vector3(size.X / side, size.Y / side, 1f);
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.Color = color;
        renderer.SortingOrder = order;
        return renderer;
    }

    /// <summary>
    /// The barrel and body are centred at half their lengths, so both start at x = 0 and a longer
    /// gun grows forward from the hand: at length 0.95 the body covers 0 to 0.57.
    /// </summary>
    private static GameObject Gun(GameRuntime runtime, Transform? parent, string id, Color color, float length)
    {
        var go = new GameObject(runtime, id, parent) { Layer = FigureLayer };
        go.AddComponent<Equipment>();
        Part(go.Transform, "Barrel", new Vector2(length, 0.16f), new Vector2(length / 2f, 0.05f), _metal, 6);
        Part(go.Transform, "Body", new Vector2(length * 0.6f, 0.22f), new Vector2(length * 0.3f, 0.02f), color, 7);
        Part(go.Transform, "Grip", new Vector2(0.12f, 0.26f), new Vector2(0.05f, -0.14f), _metal, 6);
        return go;
    }

    /// <summary>
    /// Unlike the gun, it is built around its origin, so a pet container's position marks the
    /// middle of the body.
    /// </summary>
    private static GameObject Drone(GameRuntime runtime, Transform? parent, string id, Color color)
    {
        var go = new GameObject(runtime, id, parent) { Layer = FigureLayer };
        go.AddComponent<Equipment>();
        Part(go.Transform, "Rotor", new Vector2(0.7f, 0.08f), new Vector2(0f, 0.26f), _metal, 5);
        Part(go.Transform, "Body", new Vector2(0.46f, 0.36f), Vector2.Zero, color, 6);
        Part(go.Transform, "Eye", new Vector2(0.16f, 0.16f), new Vector2(0.08f, 0f), Hex(0xfff1b8), 7);
        return go;
    }
}
