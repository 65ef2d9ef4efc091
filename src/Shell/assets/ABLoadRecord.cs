using Engine.Bundles;

/// <summary>One open bundle and the number of loads that hold it.</summary>
public sealed class ABLoadRecord
{
    public ABLoadRecord(bool succ, Bundle ab)
    {
        success = succ;
        assetBundle = ab;
        refCount = 1;
    }

    public Bundle assetBundle { get; }
    public bool success { get; }
    public int refCount { get; private set; }

    public void Add() => refCount++;
    public void Release() => refCount--;
}
