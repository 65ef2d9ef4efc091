/*
 * Builds one list screen in two forms that must match: Template writes it as UTF-8 JSON, and
 * ByHand creates the live nodes. Both loop over Rows and then Cells and repeat the same names,
 * anchors, sizes, colours and the layer as literals, so a change to one must be made in the other
 * or they no longer describe the same screen. ByHand passes the root and the rows through Fill,
 * but sets up cells itself because half of them carry a label instead of an image.
 */
using System.Numerics;
using System.Text;
using Engine.Mathematics;
using Engine.Scene;
using Engine.UI;
using Engine.UI.Fonts;

namespace TemplateBench;

/// <summary>
/// A list screen of 5,000 nodes: a root, 100 rows and 49 cells in each, every node with a UI rectangle and an
/// image, every other cell with a label instead. Once as template text, once built by hand with the engine's calls.
/// </summary>
internal static class Screen
{
    public const int Rows = 100, Cells = 49;
    /// <summary>
    /// 1 root + 100 rows + 100 * 49 cells = 5001.
    /// </summary>
    public const int Nodes = 1 + Rows + Rows * Cells;

    public static byte[] Template()
    {
        var sb = new StringBuilder();
        sb.Append("{\"name\":\"list\",\"layer\":5,\"rect\":{\"anchorMin\":[0,0],\"anchorMax\":[1,1],\"sizeDelta\":[0,0]},")
          .Append("\"components\":[{\"type\":\"Engine.UI.Image\",\"fields\":{\"color\":[0.1,0.1,0.1,1]}}],\"children\":[");
        for (int r = 0; r < Rows; r++)
        {
            if (r > 0) sb.Append(',');
            // Rows hang from the parent's top edge, each 40 high and placed at -40 * r, so row 2
            // sits at -80 and the rows touch without overlapping.
            sb.Append("{\"name\":\"row").Append(r).Append("\",\"layer\":5,\"rect\":{\"anchorMin\":[0,1],\"anchorMax\":[1,1],")
              .Append("\"sizeDelta\":[0,40],\"anchoredPosition\":[0,").Append(-40 * r).Append("]},")
              .Append("\"components\":[{\"type\":\"Engine.UI.Image\",\"fields\":{\"color\":[0.2,0.2,0.25,1],\"raycastTarget\":false}}],\"children\":[");
            for (int c = 0; c < Cells; c++)
            {
                if (c > 0) sb.Append(',');
                // Cells are 24 wide at a step of 26, which leaves a gap of 2; cell 3 starts at 78.
                sb.Append("{\"name\":\"cell").Append(c).Append("\",\"layer\":5,\"rect\":{\"anchorMin\":[0,0],\"anchorMax\":[0,1],")
                  .Append("\"sizeDelta\":[24,0],\"anchoredPosition\":[").Append(26 * c).Append(",0]},\"components\":[");
                if (c % 2 == 0) sb.Append("{\"type\":\"Engine.UI.Image\",\"fields\":{\"color\":[1,0.5,0.25,1],\"fillAmount\":0.5}}");
                else sb.Append("{\"type\":\"Engine.UI.Text\",\"fields\":{\"text\":\"").Append(c).Append("\",\"fontSize\":18,\"alignment\":\"MiddleCenter\",\"color\":[1,1,1,1]}}");
                // Closes the components array and the cell object; cells have no children array,
                // unlike the rows and the root.
                sb.Append("]}");
            }
            sb.Append("]}");
        }
        sb.Append("]}");
        return Encoding.UTF8.GetBytes(sb.ToString());
    }

    public static Node ByHand()
    {
        var root = new Node("list");
        // The root stays inactive until the whole tree is attached and configured, so activation
        // happens once, at the end.
        root.SetActive(false);
        Fill(root, new Vector2(0, 0), new Vector2(1, 1), Vector2.Zero, Vector2.Zero).color = new Color(0.1f, 0.1f, 0.1f, 1);
        for (int r = 0; r < Rows; r++)
        {
            var row = new Node("row" + r, root);
            var rowImage = Fill(row, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 40), new Vector2(0, -40 * r));
            rowImage.color = new Color(0.2f, 0.2f, 0.25f, 1);
            rowImage.raycastTarget = false;
            for (int c = 0; c < Cells; c++)
            {
                var cell = new Node("cell" + c, row);
                cell.layer = 5;
                var rect = cell.AddComponent<UIRect>();
                rect.anchorMin = new Vector2(0, 0);
                rect.anchorMax = new Vector2(0, 1);
                rect.sizeDelta = new Vector2(24, 0);
                rect.anchoredPosition = new Vector2(26 * c, 0);
                // Even cells get a half-filled image and odd ones their own number as text: with
                // 49 cells, 25 images and 24 labels per row.
                if (c % 2 == 0)
                {
                    var image = cell.AddComponent<Image>();
                    image.color = new Color(1, 0.5f, 0.25f, 1);
                    image.fillAmount = 0.5f;
                }
                else
                {
                    var text = cell.AddComponent<Text>();
                    text.text = c.ToString();
                    text.fontSize = 18;
                    text.alignment = TextAnchor.MiddleCenter;
                    text.color = Color.white;
                }
            }
        }
        root.SetActive(true);
        return root;
    }

    /// <summary>
    /// Adds the rectangle before the image and returns the image, so that the caller can set the
    /// colour and other fields that differ.
    /// </summary>
    private static Image Fill(Node node, Vector2 anchorMin, Vector2 anchorMax, Vector2 size, Vector2 position)
    {
        node.layer = 5;
        var rect = node.AddComponent<UIRect>();
        rect.anchorMin = anchorMin;
        rect.anchorMax = anchorMax;
        rect.sizeDelta = size;
        rect.anchoredPosition = position;
        return node.AddComponent<Image>();
    }
}
