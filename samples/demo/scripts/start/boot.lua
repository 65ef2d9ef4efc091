-- The first step of a run: the start screen stays up while the screens' bundle loads and resources are
-- checked, then the login screen replaces it.
boot = boot or {}

local START_SCREEN_MS = 2000

function boot.run()
  AssetBundleManager.LoadIntelligentAssetBundle(boot.afterLoad, { "ui.dat" })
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
