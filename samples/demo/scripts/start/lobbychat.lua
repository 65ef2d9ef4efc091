-- The lobby's chat panel: one bubble per message, emoji keys such as [sm] shown as animated pictures.
lobbychat = lobbychat or {}

local MAX_SHOWN, GAP = 7, 8

function lobbychat.open(parent)
  lobbychat.root = AssetBundleManager.LoadPrefab("ui.dat", "lobbychat", parent)
  if not lobbychat.root then return false end
  -- Loading puts the panel at the parent's centre; its anchors place it.
  LuaUtil.SetRectAnchoredPos(lobbychat.root, 0, 0)
  lobbychat.list = LuaUtil.GetChild(lobbychat.root, "list")
  lobbychat.prototype = LuaUtil.GetChild(lobbychat.list, "bubble")
  lobbychat.bubbles = {}
  lobbychat.heights = {}
  return true
end

-- The bubble is enabled before its text is parsed: enabling a chat text is what makes its manager's emoji known.
function lobbychat.add(from, text)
  if not lobbychat.root then return end
  local bubble = LuaUtil.AddChild(lobbychat.prototype, lobbychat.list)
  LuaUtil.SetActive(bubble, true)
  local label = LuaUtil.GetChild(bubble, "text")
  local chat = ExtraUtil.GetComponent(label, "ChatText")
  LuaUtil.SetText(label, chat:ParserText(from .. ": " .. text))
  table.insert(lobbychat.bubbles, bubble)
  if #lobbychat.bubbles > MAX_SHOWN then
    local old = table.remove(lobbychat.bubbles, 1)
    lobbychat.heights[old] = nil
    LuaUtil.Destroy(old)
  end
  lobbychat.layout()
end

-- Newest at the bottom. A wrapped bubble's height is zero between its re-fit and the layout pass that
-- gives it back, so the last height seen is kept.
function lobbychat.layout()
  local y = 0
  for _, bubble in ipairs(lobbychat.bubbles) do
    LuaUtil.SetRectAnchoredPos(bubble, 0, -y)
    local _, h = LuaUtil.GetRectSizeDelta(bubble, 0, 0)
    if h > 0 then lobbychat.heights[bubble] = h end
    y = y + (lobbychat.heights[bubble] or 36) + GAP
  end
end

return lobbychat
