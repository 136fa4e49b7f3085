/*
 * Builds and dresses the character's scene model and keeps references to the parts that change.
 * CreateModel must succeed before anything is visible; without a model most methods return
 * quietly. Armour and body are shown by swapping a material on a mesh inside the model, while
 * other equipment and the wings are separate models that EquipModel places beside a named node.
 * ShowEquip and UnShowEquip put pieces on and off through the shared _arrEquip table, and Destory
 * takes everything down again, materials included.
 */
using System.Globalization;
using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>The player character's avatar: one model dressed with its equipment, wings, torch and weapon effects.</summary>
public abstract partial class IPlayer
{
    /// <summary>
    /// Also the row count of EquipNodeNames and the size of the equipment package, so the three
    /// must change together.
    /// </summary>
    public const uint EquipSlots = 10;
    /// <summary>
    /// The one slot whose prefab is placed twice, once in the hand and once on the back.
    /// </summary>
    public const uint WeaponSlot = 9;
    public const uint ArmorSlot = 1;
    public const uint BodySlot = 3;
    public const string LayerName = "PLAYER";
    public const string ModelName = "player";
    public const string BareBodyMaterial = "model/characters/player/player001/Materials/body";
    public const string WingPathFormat = "prefabs/characters/player/wings/wing{0}";

    /// <summary>The nodes that carry each equipment slot's piece; empty: the slot is not shown.</summary>
    private static readonly string[,] EquipNodeNames =
    {
        { "HEAD", string.Empty }, { "ARMOR", string.Empty }, { "LSHOULDER", "RSHOULDER" }, { "BODY", string.Empty },
        { string.Empty, string.Empty }, { "LGLOVES", "RGLOVES" }, { string.Empty, string.Empty }, { string.Empty, string.Empty },
        { string.Empty, string.Empty }, { "WEAPON", "BACKWEAPON" },
    };

    /// <summary>
    /// Null means there is no avatar; the dressing methods test this before they touch the scene.
    /// </summary>
    internal SceneNode? _objModel;
    /// <summary>
    /// Indexed by slot, then 0 for the first node and 1 for the second. The armour and body slots
    /// stay null, since they have no model of their own.
    /// </summary>
    internal SceneNode?[,] _arrEquip = null!;
    /// <summary>
    /// A copy of the static table per character, so changing a name here does not reach other
    /// characters.
    /// </summary>
    internal string[,] _arrEquipNodeName = null!;
    internal SceneNode? _torch;
    internal SceneNode? _objWingModel;
    internal AnimationController? _anim;
    internal AnimCallback? _animCallback;

    private void InitializeAvatar()
    {
        // Needed even while there is no model, because ShowWeaponBack and HandWeapon index this
        // table without a null test.
        _arrEquip = new SceneNode?[EquipSlots, 2];
        _arrEquipNodeName = (string[,])EquipNodeNames.Clone();
    }

    /// <summary>The node the model stands under; none without a model.</summary>
    public override SceneNode? GetTransform() => _objModel?.Parent;

    public SceneNode? GetModel() => _objModel;

    /// <summary>Builds the avatar under root: every piece shown, the weapon on the back, the torch hidden.</summary>
    public override void CreateModel(SceneNode? root)
    {
        // The old avatar goes first, so if the template then fails to load the character is left
        // with no model at all.
        Destory();
        var runtime = GameApplication.Instance?.Runtime;
        var template = GameApplication.Load<NodeTemplate>(CommonDefine.pathPlayerPrefab);
        if (template == null || runtime == null)
        {
            return;
        }

        var model = runtime.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        _objModel = model;
        _anim = model.GetComponentInChildren<AnimationController>(includeInactive: true);
        _animCallback = model.GetComponentInChildren<AnimCallback>(includeInactive: true);
        // Hands this character to the callback component so that it has a role to work for.
        _animCallback?.SetRole(this);
        // Covers only the nodes present now; pieces added later get their layer in EquipModel.
        SetLayerRecursively(model, LayerName);
        model.Name = ModelName;
        if (root != null)
        {
            model.SetParent(root, keepWorld: false);
        }

        // Set after the parenting, so the model stands exactly at the root's origin.
        model.LocalPosition = Vector3.Zero;
        // Looked up once here; ShowTorch works only through this reference.
        _torch = GetChildRecursively(model, "TORCH");
        ShowTorch(false);
        for (uint t = 0; t < EquipSlots; t++)
        {
            // The body node stays active because it is the character's own skin: with no body item
            // the bare body must still be seen.
            if (t != BodySlot)
            {
                for (int k = 0; k < 2; k++)
                {
                    if (_arrEquipNodeName[t, k].Length > 0 && GetTransfromNode(_arrEquipNodeName[t, k]) is { } node)
                    {
                        // The named nodes serve as placeholders. They are hidden, and ShowEquip
                        // either puts a piece beside them or, for armour, switches the node back
                        // on.
                        node.SetActive(false);
                    }
                }
            }

            _arrEquip[t, 0] = null;
            _arrEquip[t, 1] = null;
            ShowEquip(t);
        }

        PlayAnim("IDLE");
        // Must follow the creation of the model, since the wings are placed next to a node inside
        // it.
        ShowWingForce(_idWingView);
    }

    /// <summary>Puts on the piece of an equipment slot.</summary>
    public void ShowEquip(uint t)
    {
        // A slot out of range gives a null item and so null data, and the test below then returns
        // before the name table is indexed with t.
        var item = t < EquipSlots ? _equipPackage.GetItemBySlot(t) : null;
        var data = item?._itemData;
        if (_objModel == null || data == null || _arrEquipNodeName[t, 0].Length == 0)
        {
            return;
        }

        if (t is ArmorSlot or BodySlot)
        {
            var node = _objModel.Find(_arrEquipNodeName[t, 0]);
            var renderer = node?.GetComponent<MeshRenderer>();
            if (node == null)
            {
                return;
            }

            if (renderer is { Skinned: true } && data._prefab.Length > 0 && LoadMaterial(data._prefab) is { } material)
            {
                // LoadMaterial makes a copy for this renderer alone, so the copy being replaced
                // has to be destroyed here or it would linger.
                DestroyMaterials(renderer);
                renderer.Materials = new List<Material> { material };
                node.SetActive(true);
            }
            else if (t == ArmorSlot && renderer is { Skinned: true })
            {
                // Armour whose material cannot be loaded is hidden, while a body in the same case
                // keeps the material it has.
                node.SetActive(false);
            }

            return;
        }

        // The reference is simply overwritten, so a piece still worn in this slot has to be taken
        // off with UnShowEquip beforehand.
        _arrEquip[t, 0] = EquipModel(_arrEquipNodeName[t, 0], data._prefab);
        if (t == WeaponSlot)
        {
            _arrEquip[t, 1] = EquipModel(_arrEquipNodeName[t, 1], data._prefab);
            // Both copies exist from now on and only visibility changes; the weapon starts on the
            // back until ShowWeaponBack(false).
            _arrEquip[t, 0]?.SetActive(false);
            for (int k = 0; k < 2; k++)
            {
                if (_arrEquip[t, k] is not { } weapon)
                {
                    continue;
                }

                uint level = item!._uStrengthenLevel;
                if (level >= 5)
                {
                    // One effect step per five levels, capped at 3: level 12 gives (12 - 5) / 5 =
                    // 1, level 20 gives 3, and level 25 or more stays at 3. Below 5 no effect is
                    // switched on.
                    uint fx = level >= 25 ? 3 : (level - 5) / 5;
                    weapon.Find("weaponfx (" + fx.ToString(CultureInfo.InvariantCulture) + ")")?.SetActive(true);
                }

                foreach (var trail in weapon.GetComponentsInChildren<WeaponTrail>(includeInactive: true))
                {
                    // Trails start switched off on both copies; SetHandTrails later drives only
                    // the one in the hand.
                    trail.TurnOff();
                }
            }
        }
        else if (_arrEquipNodeName[t, 1].Length > 0)
        {
            // The second of a pair, such as the right glove, has its own prefab in _prefabExt.
            _arrEquip[t, 1] = EquipModel(_arrEquipNodeName[t, 1], data._prefabExt);
        }
    }

    /// <summary>Takes off the piece of an equipment slot; the body gets its bare material back.</summary>
    public void UnShowEquip(uint t)
    {
        if (_objModel == null || t >= EquipSlots)
        {
            return;
        }

        if (t is not (ArmorSlot or BodySlot))
        {
            for (int k = 0; k < 2; k++)
            {
                if (_arrEquip[t, k] is { } piece)
                {
                    foreach (var renderer in piece.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
                    {
                        // Done while the piece still exists, because its renderers are reached
                        // through it.
                        DestroyMaterials(renderer);
                    }

                    DestroyNode(piece);
                    // Cleared so that tinting, trails and weapon switching skip the destroyed
                    // piece.
                    _arrEquip[t, k] = null;
                }
            }

            return;
        }

        var node = _objModel.Find(_arrEquipNodeName[t, 0]);
        if (node?.GetComponent<MeshRenderer>() is not { Skinned: true } skinned)
        {
            return;
        }

        if (t == ArmorSlot)
        {
            // Hiding is enough: the armour's materials stay on the renderer until ShowEquip
            // replaces them or Destory frees them.
            node.SetActive(false);
        }
        else
        {
            DestroyMaterials(skinned);
            // An empty list is set when the bare material does not load, so the renderer does not
            // keep the destroyed ones.
            skinned.Materials = LoadMaterial(BareBodyMaterial) is { } bare ? new List<Material> { bare } : new List<Material>();
        }
    }

    /// <summary>Places a model as a sibling of a named node, at its placement, named node + "_INST".</summary>
    public SceneNode? EquipModel(string node, string prefab)
    {
        // Null when there is no model or no such node, which lets callers store the null result as
        // "nothing placed".
        var at = GetTransfromNode(node);
        var runtime = GameApplication.Instance?.Runtime;
        if (at == null || runtime == null || GameApplication.Load<NodeTemplate>(prefab) is not { } template)
        {
            return null;
        }

        var piece = runtime.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        SetLayerRecursively(piece, LayerName);
        // The suffix keeps the piece's name apart from the placeholder's, so a later search for
        // the node still finds the placeholder.
        piece.Name = node + "_INST";
        piece.SetParent(at.Parent, keepWorld: false);
        // Position and rotation come from the placeholder, but not its scale; the piece keeps the
        // scale of its own prefab.
        piece.LocalPosition = at.LocalPosition;
        piece.LocalRotation = at.LocalRotation;
        return piece;
    }

    public void ShowWing() => ShowWingForce(_idWingView);

    public void ShowWingForce(uint idView)
    {
        // The current wings are removed even when the new view is 0, so 0 means taking them off. A
        // view of 3 loads the path ending in "wing3".
        if (_objWingModel != null)
        {
            DestroyNode(_objWingModel);
            _objWingModel = null;
        }

        if (idView != 0)
        {
            _objWingModel = EquipModel("WING", string.Format(CultureInfo.InvariantCulture, WingPathFormat, idView));
        }
    }

    /// <summary>Shows or hides the torch and the light of its effect.</summary>
    public void ShowTorch(bool bShow)
    {
        if (_torch == null)
        {
            return;
        }

        _torch.SetActive(bShow);
        if (GetChildRecursively(_torch, "light") is { } light)
        {
            light.SetActive(bShow);
        }
    }

    /// <summary>The weapon in the hand (false) or on the back (true).</summary>
    public void ShowWeaponBack(bool bBack)
    {
        // Each copy is optional, so with no weapon worn this does nothing.
        HandWeapon()?.SetActive(!bBack);
        _arrEquip[WeaponSlot, 1]?.SetActive(bBack);
    }

    public override void ActiveWeaponTrail() => SetHandTrails(true);

    public override void DeactiveWeaponTrail() => SetHandTrails(false);

    /// <summary>Shows the effect at a node, named "fx", its particles sized by the node's scale.</summary>
    public override void PlayFX(NodeTemplate? fx, string linkpoint)
    {
        // An unknown link point or a missing model gives null, and the effect is then dropped.
        var link = GetTransfromNode(linkpoint);
        var runtime = GameApplication.Instance?.Runtime;
        if (fx == null || link == null || runtime == null)
        {
            return;
        }

        var copy = runtime.Instantiate(fx, link);
        copy.LocalPosition = Vector3.Zero;
        copy.Name = "fx";
        foreach (var particles in copy.GetComponentsInChildren<ParticleEmitter>(includeInactive: true))
        {
            // Only the X scale is used, so the link is taken as evenly scaled: at 0.5 a start size
            // of 2 becomes 1.
            particles.StartSize *= link.LocalScale.X;
        }
    }

    /// <summary>Tints the body and every equipment piece; the wings keep their colour.</summary>
    public override void SetBodyColor(Vector4 color)
    {
        if (_objModel == null)
        {
            return;
        }

        if (_objModel.Find("BODY")?.GetComponent<MeshRenderer>() is { Skinned: true } body && body.Material is { } material)
        {
            material.Color = color;
        }

        foreach (var piece in _arrEquip)
        {
            if (piece == null)
            {
                continue;
            }

            var renderers = piece.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
            // One renderer per piece is tinted, a skinned one by preference, otherwise the first
            // found.
            var renderer = renderers.FirstOrDefault(r => r.Skinned) ?? renderers.FirstOrDefault();
            if (renderer?.Material is { } pieceMaterial)
            {
                pieceMaterial.Color = color;
            }
        }
    }

    public override SceneNode? GetTransfromNode(string name) => _objModel == null ? null : GetChildRecursively(_objModel, name);

    /// <summary>The node itself when it has the name, else the first match below it, depth first.</summary>
    public static SceneNode? GetChildRecursively(SceneNode parent, string name) => parent.Name == name ? parent : parent.FindDeep(name);

    public override NodeTemplate? GetPhysicAttackFX() => _objModel == null ? null : _animCallback?.GetPhysicAttackFX();

    public override void Destory()
    {
        base.Destory();
        if (_objModel != null)
        {
            for (uint t = 0; t < EquipSlots; t++)
            {
                // Taking off the body item puts a fresh copy of the bare material on, which is why
                // the model's materials are destroyed only after this loop.
                UnShowEquip(t);
            }

            foreach (var renderer in _objModel.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            {
                DestroyMaterials(renderer);
            }

            DestroyNode(_objModel);
            _objModel = null;
            _anim = null;
            _animCallback = null;
            _torch = null;
            // The wings stand inside the model and went with it, so only the reference is dropped.
            _objWingModel = null;
        }

        // Runs with or without a model of its own, so the following pet is taken down in either
        // case.
        GetCurrentFollowPet()?.Destory();
    }

    private SceneNode? HandWeapon() => _arrEquip[WeaponSlot, 0];

    private void SetHandTrails(bool on)
    {
        if (HandWeapon() is not { } weapon)
        {
            return;
        }

        foreach (var trail in weapon.GetComponentsInChildren<WeaponTrail>(includeInactive: true))
        {
            trail.Emitting = on;
        }
    }

    /// <summary>A material asset: the first material of the template at the path, as a copy of its own.</summary>
    private static Material? LoadMaterial(string path) =>
        GameApplication.Load<NodeTemplate>(path)?.Root.GetComponentInChildren<MeshRenderer>(includeInactive: true)?.Material?.Copy();

    private static void DestroyMaterials(MeshRenderer renderer)
    {
        foreach (var material in renderer.Materials)
        {
            // The renderer's list still names the destroyed materials afterwards; the caller must
            // replace the list or discard the renderer.
            material.Destroy();
        }
    }

    private static void DestroyNode(SceneNode node)
    {
        if (node.Scene?.Runtime is { } runtime)
        {
            runtime.Destroy(node);
        }
        else
        {
            // A node outside a running scene has no runtime to destroy it, so it is only detached
            // from its parent.
            node.SetParent(null);
        }
    }
}
