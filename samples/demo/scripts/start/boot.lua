-- The first step of a run: the update screen brings the resources to the server's version (restarting the
-- game when there was something new), then the start screen stays up while the screens' bundle loads and
-- the login screen replaces it.
boot = boot or {}

local START_SCREEN_MS = 2000

function boot.run()
  require("update.updater").run(function()
    AssetBundleManager.LoadIntelligentAssetBundle(boot.afterLoad, { "ui.dat" })
  end)
end

function boot.afterLoad()
  local host = WindowManager.mIns.rootobj
  ExtraUtil.GetLuaBehaviour(host, true)
  LuaUtil.DelayInvoke(host, START_SCREEN_MS, boot.finish)
end

function boot.finish()
  login.open()
  WindowManager.mIns:CompleteUpdate()
end

return boot
