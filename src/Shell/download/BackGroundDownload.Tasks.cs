using Orv.DownLoad;

namespace AssetManager;

public partial class BackGroundDownload
{
    /// <summary>Whether the permission allows downloading now; if not, stops the running file and ends the queue.</summary>
    private bool RefreshTask()
    {
        if (tdowntype == 1 || (tdowntype == 2 && networkState == 2)) return true;
        lock (syncRoot)
        {
            foreach (var task in assetDown) task.StopTask();
        }
        ErrorCode = DownLoadErrorCode.Stopped;
        bCompleteAll = true;
        return false;
    }

    /// <summary>Starts the next waiting file, or ends the queue when none is left. Any thread.</summary>
    private void RunTask()
    {
        lock (syncRoot)
        {
            if (destroyed || !RefreshTask()) return;
            if (assetlist.Count > 0)
            {
                var info = assetlist.GetAt(0).Value;
                assetDown.Add(new DownLoadThread(info.FilePath, info.Md5, DownCompleteCallback, info.TabUrl, info.FileSize));
                fileNum++;
                assetlist.RemoveAt(0);
                return;
            }
            UpdateLocalVersion();
            bCompleteAll = true;
        }
    }

    private void UpdateLocalVersion()
    {
        if (ErrorCode == DownLoadErrorCode.None && updatenewver is int newver)
        {
            ErrorCode = AppManager.mIns!.UpdateLocalVersion(newver);
        }
    }

    /// <summary>Called on the finished file's own thread.</summary>
    private void DownCompleteCallback(DownLoadThread dlthread)
    {
        lock (syncRoot)
        {
            // A file released by the node's destruction reports nothing.
            if (destroyed) return;
            assetDown.Remove(dlthread);
        }
        try
        {
            if (dlthread.HasError)
            {
                ErrorCode = dlthread.ErrCode;
            }
            else if (assettype == 1)
            {
                ErrorCode = AppManager.mIns!.UpdateVersionFile(PathUtil.GetFileName(dlthread.FilePath), dlthread.Md5, dlthread.MaxLength);
            }
        }
        catch (Exception e)
        {
            // Whatever fails here, the scripts still hear the end of the queue.
            Engine.Logging.Log.Exception(e, "DOWNLOAD: recording " + dlthread.FilePath);
            ErrorCode = DownLoadErrorCode.SystemException;
        }

        if (ErrorCode == DownLoadErrorCode.None)
        {
            lock (syncRoot) fileLen += dlthread.MaxLength;
            RunTask();
            return;
        }
        downErrFile = dlthread.FilePath;
        bCompleteAll = true;
    }
}
