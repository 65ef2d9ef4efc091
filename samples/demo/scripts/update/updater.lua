-- The update screen: compares the server's version file with the kept one, downloads the changed bundles into a
-- staging folder, then moves them into place and writes the kept version file last, and restarts the game in place.
-- A run killed at any point resumes: staged files that are whole are not fetched again, and an interrupted commit
-- is finished before anything of the new version runs.
local updater = {}

local STAGING = "update-staging"
local JOURNAL = "commit.json"
local STARTUP_BUNDLE = "lanchcomres.dat"
local QUEUE_RETRIES = 3

local function log(text)
  OrvLogger.Log("update: " .. text)
end

local function stagingDir()
  return PathUtil.PathCombine(PathUtil.LoadResPath, STAGING)
end

local function kb(bytes)
  return string.format("%.1f KB", bytes / 1024)
end

local function readFile(path)
  local f = io.open(path, "rb")
  if not f then return nil end
  local text = f:read("a")
  f:close()
  return text
end

-- Written beside and renamed over, so a kill never leaves half a journal.
local function writeFile(path, text)
  local tmp = path .. ".part"
  local f = assert(io.open(tmp, "wb"))
  f:write(text)
  f:close()
  assert(os.rename(tmp, path))
end

local function show(child, text)
  if updater.screen then LuaUtil.SetChildText(updater.screen, child, text) end
end

local function setBar(fraction)
  if not updater.screen then return end
  local fill = LuaUtil.GetChild(updater.screen, "bar/fill")
  LuaUtil.SetRectAnchorMax(fill, math.max(0, math.min(1, fraction)), 1)
end

-- A bundle file name as the Packer writes them: no folders, so nothing lands outside the bundle folders.
local function entryOf(e)
  local name, md5, size = e.name and e.name:ToString(), e.md5 and e.md5:ToString(), e.size and e.size.AsLong
  if not (name and name:match("^[%w_%-][%w_%.%-]*$") and md5 and md5:match("^%x+$") and size and size >= 0) then
    error("the version list has an entry that is no bundle file: " .. (e.ToJson and e:ToJson() or tostring(e)), 0)
  end
  return name, md5, size
end

-- Entries of the server's list that the kept list does not hold with the same MD5.
local function changedEntries(list)
  local changed = {}
  for _, e in ipairs(list) do
    local name, md5, size = entryOf(e)
    if AppManager.mIns:CheckFileVersion(name, md5) then
      changed[#changed + 1] = { name = name, md5 = md5, size = size }
    end
  end
  return changed
end

local function journalText(ver, files)
  local parts = {}
  for _, f in ipairs(files) do
    parts[#parts + 1] = string.format('{"name":"%s","md5":"%s","size":%d}', f.name, f.md5, f.size)
  end
  return string.format('{"ver":%d,"files":[%s]}', ver, table.concat(parts, ","))
end

-- The start-up scripts move last, so that until the very end the old scripts run and finish the commit.
local function commitOrder(files)
  local ordered = {}
  for _, f in ipairs(files) do if f.name ~= STARTUP_BUNDLE then ordered[#ordered + 1] = f end end
  for _, f in ipairs(files) do if f.name == STARTUP_BUNDLE then ordered[#ordered + 1] = f end end
  return ordered
end

-- Moves the staged files into the downloaded-bundle folder, records them, then writes the new version: the kept
-- version file is the last thing written. False when a file is neither staged nor in place (start over).
function updater.commit(ver, files)
  local staging, target = stagingDir(), PathUtil.GetLoadABResPath()
  PathUtil.CheckDirectory(target)
  writeFile(PathUtil.PathCombine(staging, JOURNAL), journalText(ver, files))
  -- A kept file at the current version first, so that a kill mid-commit is not taken for a stale folder.
  AppManager.mIns:UpdateLocalVersion(AppDefine.resVersion)
  for _, f in ipairs(commitOrder(files)) do
    local from, to = PathUtil.PathCombine(staging, f.name), PathUtil.PathCombine(target, f.name)
    if FileUtility.Exists(from) then assert(os.rename(from, to)) end
    if FileUtility.GetMd5ForFile(to) ~= f.md5 then
      log("commit: " .. f.name .. " is neither staged nor in place; downloading again")
      os.remove(PathUtil.PathCombine(staging, JOURNAL))
      return false
    end
    log("moved " .. f.name)
  end
  for _, f in ipairs(files) do
    local code = AppManager.mIns:UpdateVersionFile(f.name, f.md5, f.size)
    if code ~= -1 then error("the kept version file could not be written (code " .. code .. ")") end
  end
  local code = AppManager.mIns:UpdateLocalVersion(ver)
  if code ~= -1 then error("the kept version file could not be written (code " .. code .. ")") end
  os.remove(PathUtil.PathCombine(staging, JOURNAL))
  log("committed version " .. ver)
  return true
end

-- A commit a killed run left behind, as a version and its files; nil when there is none to finish.
local function pendingCommit()
  local text = readFile(PathUtil.PathCombine(stagingDir(), JOURNAL))
  if not text then return nil end
  local json = FileUtility.StrToJson(text)
  local ver = json.ver and json.ver.AsLong or 0
  if ver <= AppDefine.resVersion or not json.files then
    os.remove(PathUtil.PathCombine(stagingDir(), JOURNAL))
    return nil
  end
  local files = {}
  for _, e in ipairs(json.files) do
    local name, md5, size = entryOf(e)
    files[#files + 1] = { name = name, md5 = md5, size = size }
  end
  return ver, files
end

-- Every Lua module is required again after the restart, from the new start-up bundle.
local function restartWithNewScripts()
  local keep = { _G = true, package = true, coroutine = true, table = true, io = true, os = true, string = true,
    math = true, utf8 = true, debug = true }
  for name in pairs(package.loaded) do
    if not keep[name] then package.loaded[name] = nil end
  end
  startup.launch = function()
    require("start.startup")
    startup.launch()
  end
  log("restarting")
  WindowManager.mIns:ReStartGame(false, 1)
end

local function finish(ver, files)
  show("title", "Installing version " .. ver)
  local ok, committed = pcall(updater.commit, ver, files)
  if not ok then
    -- Some files may be in place already: the game must not run on such a mix, so the install is tried again.
    updater.problem = tostring(committed)
    OrvLogger.LogError("update: installing failed: " .. updater.problem)
    show("status", "Installing failed (" .. updater.problem .. "); trying again")
    LuaUtil.DelayInvoke(WindowManager.mIns.rootobj, 3000, function() finish(ver, files) end)
  elseif committed then
    restartWithNewScripts()
  else
    updater.check()
  end
end

-- A file that failed is tried again after a pause of seconds, so a file without progress for this long is retrying.
local STALL_MS = 2000

-- Progress of the queue: bytes and files done, speed and what remains, and a file that is being retried.
local function onProgress(done, total, fileNum, totalNum)
  local now = CUtil.currentTimeMillis
  local p = updater.progress
  if fileNum > p.lastFile and p.lastFile > 0 then log("staged " .. p.lastFile .. " of " .. totalNum) end
  if done ~= p.lastDone or fileNum ~= p.lastFile then
    p.lastDone, p.lastFile, p.lastChange, p.stalled = done, fileNum, now, false
    show("status", "")
  elseif not p.stalled and now - p.lastChange > STALL_MS then
    p.stalled = true
    p.retries = p.retries + 1
    show("status", "File " .. fileNum .. " failed; retrying (" .. p.retries .. ")")
    log("retrying file " .. fileNum)
  end
  local seconds = math.max(0.001, (now - p.started) / 1000)
  local speed = (done - p.startDone) / seconds
  setBar(total > 0 and done / total or 0)
  show("progress", string.format("%s / %s · file %d of %d · %s/s · %s left",
    kb(done), kb(total), fileNum, totalNum, kb(speed), kb(total - done)))
end

local function download(ver, files, attempt)
  local staging = stagingDir()
  PathUtil.CheckDirectory(staging)
  local host = LuaUtil.CreateGameObject("download")
  local queue = ExtraUtil.GetBackGroundDownload(host, true)
  queue.assettype = 0 -- staged files: the kept version file is only written by the commit
  local total, count, staged = 0, 0, 0
  for _, f in ipairs(files) do
    local target = PathUtil.PathCombine(staging, f.name)
    -- Whole files a killed run left staged are kept, not fetched again.
    if FileUtility.Exists(target) and FileUtility.GetMd5ForFile(target) == f.md5 then
      staged = staged + 1
    else
      local url = LocalServices.filesBase .. "/" .. f.name .. (updater.query or "")
      queue:AddToDownList(target, f.md5, f.size, { url })
      total, count = total + f.size, count + 1
    end
  end
  local now = CUtil.currentTimeMillis
  updater.progress = { lastDone = -1, lastFile = 0, lastChange = now, stalled = false, retries = 0, started = now, startDone = 0 }
  show("title", "Downloading version " .. ver)
  log(string.format("downloading %d files, %d bytes (%d already staged), attempt %d", count, total, staged, attempt))
  queue.DownProgressCallback = onProgress
  queue.DownOverCallback = function(code, file)
    if code == -1 then
      setBar(1)
      log("downloaded " .. #files .. " files")
      finish(ver, files)
    elseif attempt < QUEUE_RETRIES then
      show("status", "Download failed (code " .. code .. "): " .. PathUtil.GetFileName(file) .. "; trying again")
      log("download failed with code " .. code .. " at " .. PathUtil.GetFileName(file))
      LuaUtil.DelayInvoke(WindowManager.mIns.rootobj, 3000, function() download(ver, files, attempt + 1) end)
    else
      show("status", "Update failed (code " .. code .. "); playing version " .. AppDefine.resVersion)
      log("gave up with code " .. code)
      updater.done()
    end
  end
  queue:StartDown()
end

local function onServerVersion(status, body)
  local ok, problem = pcall(updater.fromServer, status, body)
  if not ok then
    updater.problem = tostring(problem)
    show("status", "Update check failed; playing version " .. AppDefine.resVersion)
    OrvLogger.LogError("update: " .. updater.problem)
    updater.done()
  end
end

function updater.fromServer(status, body)
  if status ~= 200 then
    show("status", "No update server (" .. status .. "); playing version " .. AppDefine.resVersion)
    log("server version file answered " .. status)
    return updater.done()
  end
  local json = FileUtility.StrToJson(body)
  local ver = json.ver and json.ver.AsLong or 0
  log("server version " .. ver .. ", kept version " .. AppDefine.resVersion)
  if ver <= AppDefine.resVersion or not json.reslist then return updater.done() end
  local files = changedEntries(json.reslist)
  if #files == 0 then
    -- Same bundles, newer number: the version alone is raised.
    AppManager.mIns:UpdateLocalVersion(ver)
    return updater.done()
  end
  download(ver, files, 1)
end

function updater.check()
  local read, ver, files = pcall(pendingCommit)
  if not read then
    OrvLogger.LogError("update: the unfinished commit cannot be read (" .. tostring(ver) .. "); downloading again")
    os.remove(PathUtil.PathCombine(stagingDir(), JOURNAL))
    ver, files = nil, nil
  end
  if ver then
    log("finishing the commit of version " .. ver)
    return finish(ver, files)
  end
  if not AppDefine.hotUpdate or not LocalServices or LocalServices.filesBase == "" then return updater.done() end
  updater.query = LocalServices.filesQuery ~= "" and ("?" .. LocalServices.filesQuery) or ""
  HttpManager.GetData(false, false, "GET", LocalServices.filesBase .. "/version.json", "", "", 5000, onServerVersion)
end

-- Runs the version check and the update, then calls done (unless the game restarts with a new version).
function updater.run(done)
  updater.done = function()
    if updater.screen then LuaUtil.Destroy(updater.screen) end
    updater.screen = nil
    done()
  end
  HotUpdateManager.DeCompressAssets(function()
    AssetBundleManager.LoadIntelligentAssetBundle(function()
      updater.screen = AssetBundleManager.LoadPrefab("update.dat", "update", WindowManager.mIns.middlePanel)
      show("progress", "resources v" .. AppDefine.resVersion)
      updater.check()
    end, { "update.dat" })
  end, nil)
end

return updater
