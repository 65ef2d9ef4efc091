-- The character showcase: a figure on a 3D stage shown in the screen, turned by dragging, switching its
-- animator states from buttons with a click sound, sparkles around it; the screen opens and closes with tweens.
showcase = showcase or {}

local BUNDLE = "showcase.dat"
local STATES = { "idle", "wave", "bow" }

local function log(text)
  OrvLogger.Log("showcase: " .. text)
end

-- Loads the bundle, then shows the screen under parent.
function showcase.open(parent)
  if showcase.screen and LuaUtil.IsValid(showcase.screen) then return end
  AssetBundleManager.LoadIntelligentAssetBundle(function() showcase.show(parent) end, { BUNDLE })
end

function showcase.show(parent)
  local screen = AssetBundleManager.LoadPrefab(BUNDLE, "showcase", parent)
  if not screen then
    log("the showcase screen did not load")
    return
  end
  showcase.screen = screen
  showcase.figure = LuaUtil.GetChild(screen, "rig/figure")
  -- The 3D stage leaves the UI tree, whose canvas scale would shrink it past the camera's near plane.
  showcase.stage = LuaUtil.CreateGameObject("ShowcaseStage")
  local rig = LuaUtil.GetChild(screen, "rig")
  LuaUtil.SetParent(rig, showcase.stage)
  LuaUtil.SetLocalPosition(rig, 0, -4000, 0)
  LuaUtil.SetLocalScale(rig, 1, 1, 1)
  for _, state in ipairs(STATES) do
    LuaUtil.OnBtnClick(LuaUtil.GetChild(screen, "buttons/" .. state), function() showcase.play(state) end)
  end
  LuaUtil.OnBtnClick(LuaUtil.GetChild(screen, "buttons/close"), showcase.close)

  -- Grows in from the middle.
  LuaUtil.SetLocalScale(screen, 0.6, 0.6, 1)
  ExtraUtil.GetTweenEx(screen, true):Play(1):DOScale(1, 1, 1, 0.25):SetEase(27)
  log("opened")
end

function showcase.play(state)
  LuaUtil.PlayAudioClip(showcase.screen)
  LuaUtil.SetStrTrigger(showcase.figure, state, 1)
  log("playing " .. state)
end

function showcase.close()
  local screen = showcase.screen
  if not screen then return end
  showcase.screen = nil
  LuaUtil.PlayAudioClip(screen)
  local stage = showcase.stage
  showcase.stage = nil
  ExtraUtil.GetTweenEx(screen, true):Play(1):DOScale(0.6, 0.6, 1, 0.2):OnComplete(function()
    LuaUtil.Destroy(screen)
    LuaUtil.Destroy(stage)
    log("closed")
  end)
end

-- Whether the figure's animator is in the named state (for tests and the lobby's status line).
function showcase.isPlaying(state)
  return showcase.figure ~= nil and LuaUtil.IsPlayingAnimator(showcase.figure, state)
end

return showcase
