/*
 * Turns key events into held keys and one-frame edges: Update clears the edges, then calls
 * ApplyKey, whose true result makes that key's later events wait for the next frame.
 */
namespace Engine.Input;

public sealed partial class InputSystem
{
    private readonly HashSet<KeyCode> held = new();
    private readonly HashSet<KeyCode> pressedThisFrame = new();
    private readonly HashSet<KeyCode> releasedThisFrame = new();

    public bool GetKey(KeyCode key) => held.Contains(key);
    public bool GetKeyDown(KeyCode key) => pressedThisFrame.Contains(key);
    public bool GetKeyUp(KeyCode key) => releasedThisFrame.Contains(key);

    private void BeginKeyFrame()
    {
        pressedThisFrame.Clear();
        releasedThisFrame.Clear();
    }

    /// <summary>Applies one key event; true when the key went down or up.</summary>
    private bool ApplyKey(InputEvent e)
    {
        var key = (KeyCode)e.Id;
        // A repeated KeyDown of a held key fails held.Add, so it sets no new edge and returns
        // false.
        if (e.Kind == InputEventKind.KeyDown) return held.Add(key) && pressedThisFrame.Add(key);
        return held.Remove(key) && releasedThisFrame.Add(key);
    }
}
