/*
 * Lets scripts fill a Dropdown on the given node, listen to its value and change its caption and
 * item parts. Options are edited directly in the list, so a script that adds or removes some calls
 * DropdownRefreshShownValue afterwards to refresh what is shown. A node without a Dropdown is left
 * alone.
 */
using Engine.Assets;
using Engine.Scene;
using Engine.UI;
using Orv.Tools;

/// <summary>Drop-down lists for scripts.</summary>
public static partial class LuaUtil
{
    public static void SetDropdownInteractable(Node? temobj, bool benable) => With<Dropdown>(temobj, d => d.interactable = benable);

    /// <summary>Adds a listener; the same script function removes it again.</summary>
    public static void SetdropdownListener(Node? temobj, CallbackVArg<int>? tluafunc)
    {
        // Listeners add up here. Each use of tluafunc.Invoke makes a new delegate, equal to
        // another only if both wrap the same callback instance, so removal needs the instance that
        // was added.
        if (tluafunc is not null) With<Dropdown>(temobj, d => d.onValueChanged.AddListener(tluafunc.Invoke));
    }

    public static void SetdropdownRemoveListener(Node? temobj, CallbackVArg<int>? tluafunc)
    {
        if (tluafunc is not null) With<Dropdown>(temobj, d => d.onValueChanged.RemoveListener(tluafunc.Invoke));
    }

    public static void Setdropdownvalue(Node? temobj, int val) => With<Dropdown>(temobj, d => d.value = val);

    public static void SetcaptionText(Node? temobj, string? text)
    {
        // The pattern rejects a null label as well as a destroyed one.
        if (Own<Dropdown>(temobj)?.captionText is { IsDestroyed: false } label) label.text = text ?? "";
    }

    public static void SetcaptionImage(Node? temobj, string? abName, string? assetName)
    {
        // A failed lookup, or an asset that is not a Sprite, gives null and so clears the current
        // picture.
        if (Own<Dropdown>(temobj)?.captionImage is { IsDestroyed: false } picture) picture.sprite = BundleAsset<Sprite>(abName, assetName);
    }

    public static void SetcaptionItemText(Node? temobj, string? text)
    {
        if (Own<Dropdown>(temobj)?.itemText is { IsDestroyed: false } label) label.text = text ?? "";
    }

    public static void SetcaptionItemImage(Node? temobj, string? abName, string? assetName)
    {
        if (Own<Dropdown>(temobj)?.itemImage is { IsDestroyed: false } picture) picture.sprite = BundleAsset<Sprite>(abName, assetName);
    }

    /// <summary>Appends an option; the caption is not redrawn.</summary>
    public static void DropdownAdditem(Node? temobj, string? text, string? abName, string? assetName) => With<Dropdown>(temobj, d =>
    {
        var option = new OptionData(text);
        // Both names are needed for a lookup; otherwise the option is added with text only.
        if (abName is not null && assetName is not null) option.image = BundleAsset<Sprite>(abName, assetName);
        d.options.Add(option);
    });

    /// <summary>Removes the option at <paramref name="index"/>; the first option is never removed.</summary>
    public static void DropdownRemoveitem(Node? temobj, int index) => With<Dropdown>(temobj, d =>
    {
        // With three options, 1 and 2 can be removed, while -1, 0 and 3 are ignored. Later options
        // move down one, so remove several from the highest index first.
        if (index > 0 && index < d.options.Count) d.options.RemoveAt(index);
    });

    public static void DropdownRefreshShownValue(Node? temobj) => With<Dropdown>(temobj, d => d.RefreshShownValue());

    /// <summary>Clears the options of <paramref name="temobj"/>'s list; <paramref name="reobj"/> must be valid too.</summary>
    public static void ClearDropdownOptions(Node? temobj, Node? reobj)
    {
        if (Valid(reobj)) With<Dropdown>(temobj, d => d.ClearOptions());
    }
}
