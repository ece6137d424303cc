/*
 * Gives content files and cloning tests a component, Unit, with many kinds of field: references,
 * enums, lists, arrays, a struct and a private value. Part refers back to Unit, so the two form a
 * cycle, and both count their Awake calls.
 */
using System.Numerics;

namespace Fendrel.Engine.Tests;

/// <summary>Small component and data types that content files in the tests are written against.</summary>
public static class ContentFixtures
{
    public enum Kind { None, Warrior, Mage }

    [Flags]
    public enum Perks { None = 0, Fast = 1, Strong = 2 }

    /// <summary>
    /// A struct holding a reference: copying it by value alone would leave marker pointing at the
    /// source's object.
    /// </summary>
    public struct Stats
    {
        public int hp;
        public float speed;
        public SceneObject? marker;
    }

    public sealed class Wave
    {
        public int count;
        public Kind kind;
        public List<SceneObject> spawns = [];
    }

    public sealed class Unit : Behaviour
    {
        public int attackPower;
        public float attackDelay;
        public Kind unitType;
        public Perks perks;
        public string title = "";
        public Vector3 offset;
        public Quaternion facing = Quaternion.Identity;
        public Color tint;
        public Vector2 size;
        public SceneObject? skin;
        public Part? skinPart;
        public Unit? self;
        public Transform? hand;
        public Material? material;
        public SceneObject? spawnTemplate;
        public Unit? ally;
        public SceneObject? outside;
        public object? asset;
        public List<Wave> waves = [];
        public Stats stats;
        public int[] levels = [];
        public Material[] paints = [];
        /// <summary>
        /// Private, yet content files set it under the key "_secret" and copies carry it.
        /// </summary>
        [SerializeField] private int _secret;
        /// <summary>
        /// Not carried over: a copy starts at 0 whatever the source holds.
        /// </summary>
        [NonSerialized] public int runtimeOnly;
        [NonSerialized] public int awakened;
        [NonSerialized] public string? skinSeenAtAwake;

        public int secret { get => _secret; set => _secret = value; }

        protected internal override void Awake()
        {
            awakened++;
            // Records whether skin was already set and had its parent when Awake ran; null means
            // it was not.
            skinSeenAtAwake = skin?.transform.parent?.name;
        }
    }

    public sealed class Part : Behaviour
    {
        public Material? material;
        public Unit? owner;
        [NonSerialized] public int awakened;

        protected internal override void Awake() => awakened++;
    }

    public sealed class Clip(int length)
    {
        public int length = length;
    }
}
