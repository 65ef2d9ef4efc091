/*
 * Renders arrays, lists, tables and dictionaries as compact text for reading in a log. Sequence
 * and table items go through AppendItem, which ends each with a comma, the last included;
 * dictionary entries are bracketed pairs instead. Both rely on Text, so a null item or value
 * prints as null.
 */
using System.Text;

namespace Orv.Tools
{
    /// <summary>Debug texts of sequences, tables and maps.</summary>
    public partial class OrvNetToolKit
    {
        /// <summary>
        /// The end index is exclusive: 5, 6, 7 with start 1 and end 3 gives [6,7,].
        /// </summary>
        public string Print<T>(T[] data, int start, int end)
        {
            var sb = new StringBuilder("[");
            for (int i = start; i < end; i++) AppendItem(sb, data[i]);
            return sb.Append(']').ToString();
        }

        public string Print<T>(IList<T> data)
        {
            var sb = new StringBuilder("[");
            foreach (var item in data) AppendItem(sb, item);
            return sb.Append(']').ToString();
        }

        /// <summary>
        /// Rows 1, 2 and 3, 4 give {[1,2,],[3,4,],},.
        /// </summary>
        public string Print<T>(T[,] data)
        {
            var sb = new StringBuilder("{");
            for (int row = 0; row < data.GetLength(0); row++)
            {
                sb.Append('[');
                for (int col = 0; col < data.GetLength(1); col++) AppendItem(sb, data[row, col]);
                sb.Append("],");
            }
            return sb.Append("},").ToString();
        }

        public string Print<TKey, TValue>(IDictionary<TKey, TValue> dic)
        {
            var sb = new StringBuilder("{");
            foreach (var pair in dic) sb.Append('[').Append(pair.Key).Append(", ").Append(Text(pair.Value)).Append(']');
            return sb.Append("},").ToString();
        }

        private static void AppendItem<T>(StringBuilder sb, T item) => sb.Append(Text(item)).Append(',');

        private static string Text<T>(T item) => item?.ToString() ?? "null";
    }
}
