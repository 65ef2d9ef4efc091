/*
 * Opens, fills, navigates and closes the drop-down's option list. Show copies the template onto
 * the root canvas over a full-size blocker, FillItems makes one toggle per option in the copy, and
 * Reveal marks and scrolls to one of them. A click on an item or the Return key goes through
 * Choose, which sets the value and then calls Hide. Nodes are matched between template and copy by
 * name path, since references such as itemText point into the template.
 */
using System.Numerics;
using Engine.Input;
using Engine.Logging;
using Engine.Scene;
using Engine.Templates;
using Engine.UI.Events;
using Keys = Engine.Input.Input;

namespace Engine.UI;

public sealed partial class Dropdown
{
    /// <summary>
    /// Both hang under the root canvas, not under this node, so Hide has to destroy them
    /// explicitly.
    /// </summary>
    private Node? list, blocker;
    private readonly List<Toggle> items = new();
    /// <summary>
    /// Moves with the arrow keys apart from the chosen value, which changes only in Choose.
    /// </summary>
    private int highlighted;

    /// <summary>Whether the list is open.</summary>
    [NotSerialized]
    public bool IsExpanded => list is { IsDestroyed: false, IsDestroyPending: false };

    /// <summary>The toggles of the open list's items, in option order.</summary>
    internal IReadOnlyList<Toggle> Items => items;

    /// <summary>The option the arrow keys point at while the list is open.</summary>
    internal int Highlighted => highlighted;

    /// <summary>Opens the list above a blocker on the root canvas.</summary>
    public void Show()
    {
        if (IsExpanded || template is not { IsDestroyed: false } t || node.GetComponentInParent<Canvas>() is not { } canvas) return;
        var itemToggle = t.node.GetComponentInChildren<Toggle>(includeInactive: true);
        if (itemToggle is null)
        {
            Log.Error($"UI: drop-down '{node.name}': its template '{t.node.name}' holds no item toggle");
            return;
        }
        var root = canvas.rootCanvas.node;
        t.node.SetActive(false);
        // Created before the list, so the list is the later sibling and lies above it.
        blocker = Blocker(root);
        list = NodeCopier.Copy(t.node, root);
        list.name = "Dropdown List";
        PlaceLike(list, t);
        list.SetActive(true);
        if (At(list, PathFrom(t.node, itemToggle.node)) is not { } copiedItem || copiedItem.GetComponent<Toggle>() is null)
        {
            // Two siblings of one name make the item's path ambiguous.
            Log.Error($"UI: drop-down '{node.name}': the item toggle of template '{t.node.name}' cannot be found again in its copy");
            // The blocker and the copy already exist here, so both are removed again.
            Hide();
            return;
        }
        FillItems(itemToggle.node, copiedItem);
        highlighted = current;
        Reveal(highlighted);
        // Update events go to the selected node only, so the arrow keys work once this one is
        // selected.
        Select();
    }

    /// <summary>Closes the list.</summary>
    public void Hide()
    {
        // Also runs with nothing open, as from OnDisable; clearing the fields makes IsExpanded
        // false at once.
        items.Clear();
        if (list is not null) EngineObject.Destroy(list);
        if (blocker is not null) EngineObject.Destroy(blocker);
        list = blocker = null;
    }

    public void OnUpdateSelected(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        if (!IsExpanded)
        {
            if (Keys.GetKeyDown(KeyCode.Return) || Keys.GetKeyDown(KeyCode.Space)) Show();
            // Returning here keeps the key press that opened the list from also choosing an item
            // below.
            return;
        }
        // The index stops at the ends: with 3 items, Down on 2 stays at 2. With no items Down
        // gives -1, which Reveal and Choose ignore.
        if (Keys.GetKeyDown(KeyCode.Escape)) Hide();
        else if (Keys.GetKeyDown(KeyCode.Return)) Choose(highlighted);
        else if (Keys.GetKeyDown(KeyCode.DownArrow)) Reveal(highlighted = Math.Min(items.Count - 1, highlighted + 1));
        else if (Keys.GetKeyDown(KeyCode.UpArrow)) Reveal(highlighted = Math.Max(0, highlighted - 1));
    }

    private Node Blocker(Node root)
    {
        var n = new Node("Blocker", root);
        var r = n.AddComponent<UIRect>();
        (r.anchorMin, r.anchorMax, r.sizeDelta, r.anchoredPosition) = (Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        // Raycasts find only graphics, so the button needs an image to be hit, though a clear one.
        n.AddComponent<Image>().color = Mathematics.Color.clear;
        n.AddComponent<Button>().onClick.AddListener(Hide);
        return n;
    }

    /// <summary>Puts the copied list where the template is, at the template's size, whatever its anchors were.</summary>
    private static void PlaceLike(Node copy, UIRect original)
    {
        var r = copy.GetComponent<UIRect>()!;
        var size = original.rect.size;
        // With both anchors at one point, sizeDelta is the size itself, even if the template's own
        // anchors stretch.
        r.anchorMin = r.anchorMax = new Vector2(0.5f, 0.5f);
        r.pivot = original.pivot;
        r.sizeDelta = size;
        // Dividing by the parent's scale keeps the template's world scale: 2 under a root of scale
        // 2 gives 1.
        copy.localScale = original.node.lossyScale / (copy.Parent?.lossyScale ?? Vector3.One);
        copy.position = original.node.position;
    }

    /// <summary>
    /// Items step down by one height: from y -10 with height 20 they lie at -10, -30, -50. The
    /// content already has room for one item, so five options add four heights.
    /// </summary>
    private void FillItems(Node originalItem, Node itemTemplate)
    {
        var rect = UIRect.EnsureOn(itemTemplate);
        float height = rect.rect.height;
        var start = rect.anchoredPosition;
        // Null when the label is unset or outside the item; At then returns null and that part is
        // skipped.
        var labelPath = PathFrom(originalItem, itemText?.node);
        var imagePath = PathFrom(originalItem, itemImage?.node);
        for (int i = 0; i < options.Count; i++)
        {
            var item = NodeCopier.Copy(itemTemplate, itemTemplate.Parent);
            item.name = $"Item {i}: {options[i].text}";
            item.SetActive(true);
            item.GetComponent<UIRect>()!.anchoredPosition = start - new Vector2(0, i * height);
            if (At(item, labelPath)?.GetComponent<Text>() is { } label) label.text = options[i].text;
            if (At(item, imagePath)?.GetComponent<Image>() is { } picture)
            {
                picture.sprite = options[i].image;
                picture.enabled = picture.sprite is not null;
            }
            var toggle = item.GetComponent<Toggle>()!;
            toggle.group = null;
            toggle.SetIsOnWithoutNotify(i == current);
            // A copy per pass, because the lambda would otherwise share the loop variable and see
            // its final value.
            int index = i;
            // The new state is ignored, so clicking the item that is already on still chooses it
            // and closes the list.
            toggle.onValueChanged.AddListener(_ => Choose(index));
            items.Add(toggle);
        }
        itemTemplate.SetActive(false);
        // The content grows to hold every item, from its top.
        if (itemTemplate.Parent?.GetComponent<UIRect>() is { } content)
            content.sizeDelta = content.sizeDelta with { Y = content.sizeDelta.Y + (options.Count - 1) * height };
    }

    private void Choose(int index)
    {
        if (index < 0 || index >= options.Count) return;
        // Raises onValueChanged only if the value differs; choosing the current option just closes
        // the list.
        value = index;
        Hide();
    }

    /// <summary>Scrolls the open list so the item is in view, and marks it on.</summary>
    private void Reveal(int index)
    {
        if (index < 0 || index >= items.Count) return;
        // Set without notifying, as a notification would call Choose and close the list.
        for (int i = 0; i < items.Count; i++) items[i].SetIsOnWithoutNotify(i == index);
        if (list?.GetComponentInChildren<ScrollView>() is not { content: { } content } view || items.Count < 2) return;
        var first = items[0].node.GetComponent<UIRect>()!;
        float itemHeight = first.rect.height;
        float viewHeight = view.viewRect.rect.height;
        // Distance of the item's top below the content's top edge.
        float top = -(first.anchoredPosition.Y + itemHeight * (1 - first.pivot.Y)) + index * itemHeight;
        float scroll = content.anchoredPosition.Y;
        // Scrolls only as far as needed. With height 20, a top of 104 and a view of 60, a scroll
        // of 0 becomes 104 + 20 - 60 = 64.
        if (top < scroll) scroll = top;
        else if (top + itemHeight > scroll + viewHeight) scroll = top + itemHeight - viewHeight;
        content.anchoredPosition = content.anchoredPosition with { Y = scroll };
    }

    /// <summary>The slash path of <paramref name="n"/> below <paramref name="ancestor"/> ("" for itself), or null when it is not below it.</summary>
    private static string? PathFrom(Node ancestor, Node? n)
    {
        if (n is null) return null;
        var path = new List<string>();
        // Climbs from the node to the ancestor; running out of parents means it lies elsewhere.
        for (var p = n; p != ancestor; p = p.Parent)
        {
            if (p is null) return null;
            path.Add(p.name);
        }
        path.Reverse();
        return string.Join('/', path);
    }

    private static Node? At(Node root, string? path) => path is null ? null : path.Length == 0 ? root : root.Find(path);
}
