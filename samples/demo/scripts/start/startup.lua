-- Entry module of the sample game. The boot requires it, then calls startup.<launch function>.
startup = startup or {}

function startup.Start()
end

return startup
