using System.Net.Sockets;
using System.Text.RegularExpressions;
using Engine.Device;

namespace Orv.Sockets
{
    /// <summary>Chooses the address family: IPv6 only where the iOS platform says the network is IPv6-only.</summary>
    public static class OrvIpv6
    {
        /// <summary>
        /// The platform's native query (host, port) → "address&amp;&amp;kind"; installed by the iOS platform layer.
        /// None, or an empty answer, means there is no answer.
        /// </summary>
        public static Func<string, string, string>? NativeQuery { get; set; }

        private static bool IsIos => Application.platform == RuntimePlatform.IPhonePlayer;

        public static string GetIPv6(string mHost, string mPort) =>
            IsIos ? NativeQuery?.Invoke(mHost, mPort) ?? "" : mHost + "&&ipv4";

        public static void GetIPType(string oldIP, string serverPorts, out string newIP, out AddressFamily mIPType)
        {
            newIP = oldIP;
            mIPType = AddressFamily.InterNetwork;
            if (!IsIos) return;
            try
            {
                string answer = GetIPv6(oldIP, serverPorts);
                if (string.IsNullOrEmpty(answer)) return;
                string[] pieces = Regex.Split(answer, "&&");
                if (pieces.Length >= 2 && pieces[1] == "ipv6")
                {
                    newIP = pieces[0];
                    mIPType = AddressFamily.InterNetworkV6;
                }
            }
            catch (Exception e)
            {
                OrvLogger.LogErrorFormat("ipv6 error......{0}\n{1}", e.Message, e.StackTrace);
            }
        }
    }
}
