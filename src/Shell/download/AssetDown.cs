/// <summary>Kept for the scripts that name it; it has no members.</summary>
public class AssetDown
{
}
