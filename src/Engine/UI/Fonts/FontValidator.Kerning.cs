/*
 * Checks a font's pair kerning as the last step of opening it, so a bad offset or count here
 * refuses the whole font. Control goes from the choice of table down through lookups and subtables
 * to the coverage and class tables, each step adding a 16-bit offset to its parent's absolute file
 * position. Single reads are bounded by the region itself; arrays get an explicit size check
 * instead of a read of every entry. Versions, lookup types and formats outside the handled ones
 * are passed over without a fault.
 */
namespace Engine.UI.Fonts;

public static partial class FontValidator
{
    internal sealed partial class FontFile
    {
        // The rasteriser reads pair kerning from 'GPOS' when the font has one, else from 'kern'.
        private void CheckKerning()
        {
            if (TryTable("GPOS", out var gpos)) CheckPositioning(gpos);
            else if (TryTable("kern", out var kern)) CheckKernTable(kern);
        }

        // Only the first subtable, when it is horizontal format 0: a sorted array of 6-byte pairs.
        private static void CheckKernTable(FontRegion kern)
        {
            // With no subtables the first test returns before byte 8 is read, so a 4-byte table
            // passes.
            if (kern.U16(kern.Start + 2) < 1 || kern.U16(kern.Start + 8) != 1) return;
            int pairs = kern.U16(kern.Start + 10);
            if (pairs > 0 && !kern.Holds(kern.Start + 18, 6L * pairs))
                throw new FontFault($"'kern' lists {pairs} pairs, which do not fit in it");
        }

        // Pair adjustment lookups (type 2) with x-advance values: every coverage, pair set and class table they use.
        private static void CheckPositioning(FontRegion gpos)
        {
            long at = gpos.Start;
            if (gpos.U16(at) != 1 || gpos.U16(at + 2) != 0) return;
            long list = at + gpos.U16(at + 8);
            int lookups = gpos.U16(list);
            // Lookups may share subtables; keyed by position, each is checked once, however many
            // offsets lead to it.
            var seen = new HashSet<long>();
            for (int i = 0; i < lookups; i++)
            {
                long lookup = list + gpos.U16(list + 2 + 2L * i);
                int type = gpos.U16(lookup), subtables = gpos.U16(lookup + 4);
                if (type != 2) continue;
                for (int s = 0; s < subtables; s++)
                {
                    long table = lookup + gpos.U16(lookup + 6 + 2L * s);
                    if (seen.Add(table)) CheckPairSubtable(gpos, table);
                }
            }
        }

        private static void CheckPairSubtable(FontRegion gpos, long table)
        {
            int format = gpos.U16(table);
            // Runs before the value formats are looked at, so a coverage table that does not fit
            // fails the font even when the subtable is then skipped.
            long maxCoverage = CoverageIndexLimit(gpos, table + gpos.U16(table + 2));
            if (maxCoverage < 0 || format is not (1 or 2)) return;
            if (gpos.U16(table + 4) != 4 || gpos.U16(table + 6) != 0) return;
            if (format == 1)
            {
                int sets = gpos.U16(table + 8);
                // The pair set's offset and count are read before the index is checked against the set count.
                for (long index = 0; index <= maxCoverage; index++)
                {
                    // Indexes at or past the set count still need a readable offset and count:
                    // with 6 sets and a limit of 7, entries 6 and 7 are read too, but their pairs
                    // are not checked.
                    long set = table + gpos.U16(table + 10 + 2 * index);
                    int pairs = gpos.U16(set);
                    if (index < sets && pairs > 0 && !gpos.Holds(set + 2, 4L * pairs))
                        throw new FontFault($"'GPOS' has a pair set of {pairs} pairs that does not fit in it");
                }
                return;
            }
            CheckClassTable(gpos, table + gpos.U16(table + 8));
            CheckClassTable(gpos, table + gpos.U16(table + 10));
            // Held as long because 65,535 x 65,535 two-byte cells would overflow an int.
            long classes1 = gpos.U16(table + 12), classes2 = gpos.U16(table + 14);
            if (classes1 * classes2 > 0 && !gpos.Holds(table + 16, 2 * classes1 * classes2))
                throw new FontFault($"'GPOS' has a {classes1}x{classes2} class pair matrix that does not fit in it");
        }

        // The largest index a coverage table can give, or -1 for a format that gives none.
        private static long CoverageIndexLimit(FontRegion gpos, long coverage)
        {
            int format = gpos.U16(coverage), count = gpos.U16(coverage + 2);
            if (format is not (1 or 2)) return -1;
            if (!gpos.Holds(coverage + 4, (format == 1 ? 2L : 6L) * count))
                throw new FontFault($"'GPOS' has a coverage table of {count} entries that does not fit in it");
            if (format == 1) return count - 1;
            long limit = -1;
            for (int i = 0; i < count; i++)
            {
                long range = coverage + 4 + 6L * i;
                int first = gpos.U16(range), last = gpos.U16(range + 2);
                // A range of glyphs 10 to 12 starting at index 5 gives at most 5 + 2 = 7. Reversed
                // ranges match no glyph, so they don't raise the limit.
                if (first <= last) limit = Math.Max(limit, gpos.U16(range + 4) + (long)(last - first));
            }
            return limit;
        }

        private static void CheckClassTable(FontRegion gpos, long classes)
        {
            int format = gpos.U16(classes);
            // Header plus entries: format 2 with 3 ranges needs 4 + 18 = 22 bytes. Other formats
            // need only the format field.
            long bytes = format switch
            {
                1 => 6 + 2L * gpos.U16(classes + 4),
                2 => 4 + 6L * gpos.U16(classes + 2),
                _ => 2,
            };
            if (!gpos.Holds(classes, bytes)) throw new FontFault($"'GPOS' has a class table of format {format} that does not fit in it");
        }
    }
}
