using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>Pulses the colour of every material under its object between 1 and a low value, each half taking a set time.</summary>
public class FadeOutInmat : NodeComponent
{
    /// <summary>The shortest half period; a shorter one would divide by zero.</summary>
    public const float MinDurTime = 0.001f;

    public const string EmissionColorName = "_EmissionColor";

    private float _durTime = 1f;
    private bool _durClamped;

    /// <summary>The colour property pulsed; empty: the main colour.</summary>
    public string _colorname = string.Empty;

    /// <summary>The low end of the pulse.</summary>
    public float _fTargetVal = 0.5f;

    /// <summary>Half the period in seconds; a value below the minimum (or not a number) is raised to it.</summary>
    public float _fDurTime
    {
        get => _durTime;
        set
        {
            _durClamped = !(value >= MinDurTime) || !float.IsFinite(value);
            _durTime = _durClamped ? (float.IsPositiveInfinity(value) ? float.MaxValue : MinDurTime) : value;
        }
    }

    /// <summary>The pulse value at a time of the fixed-step clock: from 1 down to the low value and back.</summary>
    public float PulseAt(double fixedSeconds)
    {
        long ms = (long)(fixedSeconds * 1000.0);
        long period = Math.Max(1L, (long)(_durTime * 1000f));
        long n = ms / period;
        float phase = (float)((ms - (_durTime * n * 1000.0)) / 1000.0 / _durTime);
        return _fTargetVal + ((1f - _fTargetVal) * ((n & 1) == 1 ? phase : 1f - phase));
    }

    protected override void OnStart()
    {
        if (_durClamped)
        {
            Runtime?.Log.Warning($"FadeOutInmat on '{Node.PathName}': half period below {MinDurTime} s; {MinDurTime} s is used.");
        }
    }

    protected override void OnFrame()
    {
        var runtime = Runtime;
        if (runtime == null)
        {
            return;
        }

        float v = PulseAt(runtime.Times.FixedTime);
        var color = _colorname == EmissionColorName ? new Vector4(v, v, v, v) : new Vector4(1f, 1f, 1f, v);
        string name = _colorname.Length > 0 ? _colorname : Material.MainColorName;
        var renderers = Node.GetComponentsInChildren<MeshRenderer>();
        for (int pass = 0; pass < 2; pass++)
        {
            foreach (var renderer in renderers)
            {
                if (renderer.Skinned == (pass == 0))
                {
                    foreach (var material in renderer.Materials)
                    {
                        material.SetColor(name, color);
                    }
                }
            }
        }
    }
}
