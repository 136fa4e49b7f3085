using System.Globalization;
using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// The animation-event relay on a character model: hit events go to the actor that owns the model,
/// effect and trail events drive the model's own objects. It also holds the model's frame counts.
/// Node fields are given by name in templates and found when the model is made.
/// </summary>
public class AnimCallback : NodeComponent
{
    internal IRole? _role;
    public bool _bClaw;
    public float _fDeathAnimLength = 1f;
    public uint[] _arrAttackFrameCnt = Array.Empty<uint>();
    public uint _uDuntFrameCnt;
    public uint _uCombosFrameCnt;

    /// <summary>Names of the effect objects in the model, by index.</summary>
    public string[] _arrFXName = Array.Empty<string>();

    /// <summary>Names of the effects' attachment points, by index; shorter lists and empty names allowed.</summary>
    public string[] _arrFXPointName = Array.Empty<string>();

    public string _damageFXName = string.Empty;

    /// <summary>Path of the effect template shown on the target of this model's physical hits.</summary>
    public string _prefabPhysicAttackFX = string.Empty;

    internal WeaponTrail[] _arrTrail = Array.Empty<WeaponTrail>();
    internal SceneNode?[] _arrFX = Array.Empty<SceneNode?>();
    internal SceneNode?[] _arrFXPoint = Array.Empty<SceneNode?>();
    internal SceneNode? _damageFX;
    private NodeTemplate? _physicAttackFX;
    private bool _physicAttackFXLoaded;

    public IRole? GetRole() => _role;

    public void SetRole(IRole? role) => _role = role;

    public bool IsClaw() => _bClaw;

    /// <summary>The effect template of this model's physical hits, loaded on first use; null when none.</summary>
    public NodeTemplate? GetPhysicAttackFX()
    {
        if (!_physicAttackFXLoaded)
        {
            _physicAttackFXLoaded = true;
            _physicAttackFX = string.IsNullOrEmpty(_prefabPhysicAttackFX) ? null : GameApplication.Load<NodeTemplate>(_prefabPhysicAttackFX);
        }

        return _physicAttackFX;
    }

    // ----- animation events -----

    public void OnAttack()
    {
        if (_role == null)
        {
            Log("OnAttack _role?");
            return;
        }

        _role.OnAttack();
    }

    public void OnSkillAttack()
    {
        if (_role == null)
        {
            Log("OnSkillAttack _role?");
            return;
        }

        _role.OnSkillAttack();
    }

    public void OnComboAttack(float time)
    {
        Log("OnComboAttack:" + time.ToString(CultureInfo.InvariantCulture));
        _role?.OnAttack();
    }

    public void ActiveWeaponTrail()
    {
    }

    public void DeactiveWeaponTrail() => _role?.DeactiveWeaponTrail();

    /// <summary>Shows effect index: the object itself in place, or a copy named "fx" at its attachment point.</summary>
    public void PlayFX(int index)
    {
        if (index < 0 || index >= _arrFX.Length || _arrFX[index] is not { } fx)
        {
            return;
        }

        var point = index < _arrFXPoint.Length ? _arrFXPoint[index] : null;
        var runtime = Runtime;
        if (point == null || runtime == null)
        {
            fx.SetActive(true);
            return;
        }

        var copy = runtime.Instantiate(fx, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        copy.Name = "fx";
        copy.SetParent(point, keepWorld: true);
        copy.LocalPosition = System.Numerics.Vector3.Zero;
        copy.SetActive(true);
    }

    public void StopFX(int index)
    {
        if (index >= 0 && index < _arrFX.Length && _arrFX[index] is { } fx)
        {
            fx.SetActive(false);
        }
    }

    public void ActiveTrail(int index)
    {
        if (index >= 0 && index < _arrTrail.Length && (_role == null || _role.GetHp() != 0))
        {
            _arrTrail[index].TurnOn();
        }
    }

    public void DeactiveTrail(int index)
    {
        if (index >= 0 && index < _arrTrail.Length)
        {
            _arrTrail[index].TurnOff();
        }
    }

    public void ScreenShake(float fVal)
    {
        if (fVal > 0f)
        {
            GameApplication.Instance?.GetGameCamera()?.ShakeScreen(fVal);
        }
    }

    // ----- called by the actors -----

    /// <summary>Restarts the model's own being-hit effect.</summary>
    public void PlayOnDamageFX()
    {
        if (_damageFX != null)
        {
            _damageFX.SetActive(false);
            _damageFX.SetActive(true);
        }
    }

    public void StopAllFX()
    {
        for (int i = 0; i < _arrFX.Length; i++)
        {
            StopFX(i);
        }
    }

    protected override void OnCreated() => FindNodes();

    /// <summary>Finds the named objects and every weapon trail of the model.</summary>
    internal void FindNodes()
    {
        var root = Node;
        if (root == null)
        {
            return;
        }

        _arrTrail = root.GetComponentsInChildren<WeaponTrail>(includeInactive: true).ToArray();
        _arrFX = _arrFXName.Select(name => Find(root, name)).ToArray();
        _arrFXPoint = _arrFXPointName.Select(name => Find(root, name)).ToArray();
        _damageFX = Find(root, _damageFXName);
    }

    private static SceneNode? Find(SceneNode root, string name) =>
        string.IsNullOrEmpty(name) ? null : root.Name == name ? root : root.FindDeep(name);

    private static void Log(string line) => DataManager.Platform?.Log.Message(line);
}
