namespace Fendrel.Engine;

/// <summary>Where particles are born and which way they fly.</summary>
public enum ParticleShape
{
    /// <summary>Anywhere in a ball of the effect's radius, flying outward in every direction.</summary>
    Sphere,
    /// <summary>From a disc facing the object's forward axis, flying forward within the cone's angle.</summary>
    Cone,
    /// <summary>On a ring in the object's horizontal plane, flying outward along it.</summary>
    Circle,
}
