using Engine.Scene;

/// <summary>Hides its node for the first <see cref="delayTime"/> seconds after it is first shown.</summary>
public class Delay : Behaviour
{
    public float delayTime = 1f;

    protected override void Start()
    {
        node.SetActive(false);
        Invoke(nameof(DelayFunc), delayTime);
    }

    public void DelayFunc() => node.SetActive(true);
}
