namespace Fendrel.Engine;

/// <summary>The ears of the scene: 3D sources fade and pan by their place relative to this object.</summary>
public sealed class AudioListener : Behaviour
{
    protected internal override void OnEnable() => Engine.Require.Audio.AddListener(this);

    protected internal override void OnDisable() => Engine.Require.Audio.RemoveListener(this);
}
