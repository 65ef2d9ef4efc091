namespace Orv.Sockets
{
    public partial class OrvSocketTemplate
    {
        /// <summary>The receive update, on the receive thread: cut and dispatch one packet at a time while there are any.</summary>
        protected void UpdateThread()
        {
            while (PackageIsAvailbe) BroadcastPackage();
        }

        private bool PackageIsAvailbe
        {
            get
            {
                var packages = cache;
                var fetcher = fetchPackage;
                if (packages is null || fetcher is null) return false;
                if (fetcher.TryFetchPackage()) return packages.HaveData;
                EndWithFramingError();
                return false;
            }
        }

        private void BroadcastPackage()
        {
            var package = cache?.GetPackage();
            if (package is not null) observers?.Broadcast(package);
        }
    }
}
