namespace Orv.HTTP
{
    /// <summary>
    /// The codec's fixed characters: five runs of 13 that hold the 64 symbols and the padding character.
    /// Shared as source with every program that speaks the codec, so the two sides cannot drift apart.
    /// </summary>
    internal static class ObfuseAlphabet
    {
        public static readonly string[] Runs =
        {
            "jO15zfL_QZy4D",
            "3mnN6KwCoAMpx",
            "udaVE9BqlRXsS",
            "I8HFeW0t2cvTb",
            "GrP-kh7gYUJi.",
        };

        /// <summary>Padding; it stands among the runs and is taken out of the alphabet.</summary>
        public const char Pad = '.';

        /// <summary>Symbol value 0 to 63 → character: the runs joined, padding removed.</summary>
        public static string Symbols() => string.Concat(Runs).Replace(Pad.ToString(), "");
    }
}
