/// <summary>State of the background download queue.</summary>
public enum DownTag
{
    Waitting = 0,
    Downloing = 1,
    Done = 2,
}
