using System.Numerics;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Scene;
using Engine.Templates;

namespace Engine.Tests.Templates;

public enum Mood { Calm, Angry }

/// <summary>A component with a field of every supported kind; records what it saw when its hooks ran.</summary>
public sealed class Holder : Behaviour
{
    public int count;
    public float speed;
    public string label = "";
    public bool flag;
    public Mood mood;
    public Color tint = Color.white;
    public Vector3 offset;
    public Quaternion turn = Quaternion.Identity;
    public Rect area;
    public Node? target;
    public Holder? peer;
    public Behaviour? anyBehaviour;
    public List<Node> items = new();
    public Holder[] peers = [];
    public Texture? picture;
    public Sprite? icon;
    public long big { get; set; }

    [NotSerialized] public int hidden = 7;
    [NotSerialized] public int countAtAwake = -1;
    [NotSerialized] public Node? targetAtAwake;
    [NotSerialized] public int awakeCalls;

    public override void Awake()
    {
        awakeCalls++;
        countAtAwake = count;
        targetAtAwake = target;
    }
}

/// <summary>Another component, to reference by type name.</summary>
public sealed class Marker : Behaviour
{
    public string tag = "";
}
