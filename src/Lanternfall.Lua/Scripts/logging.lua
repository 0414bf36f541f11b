-- The logging table: print and Log.* (Info, Warn, Error, ErrorTrace) go to the host's log.
local core = require "lanternfall.core"
local log = core.hostlog
local select, tostring, concat = select, tostring, table.concat

local function join(...)
    local n = select("#", ...)
    if n == 1 then return tostring((...)) end
    local parts = {}
    for i = 1, n do parts[i] = tostring((select(i, ...))) end
    return concat(parts, "\t")
end

-- Log.Info("x = %d", 3) formats when there are arguments after a string with a %.
local function text(fmt, ...)
    if select("#", ...) > 0 and type(fmt) == "string" and fmt:find("%", 1, true) then
        local ok, s = pcall(string.format, fmt, ...)
        if ok then return s end
    end
    return join(fmt, ...)
end

print = function(...) log(0, join(...)) end

Log = {
    Info = function(...) log(0, text(...)) end,
    Warn = function(...) log(1, text(...)) end,
    Error = function(...) log(2, text(...)) end,
    -- An error line with the Lua traceback of the caller.
    ErrorTrace = function(...) log(2, debug.traceback(text(...), 2)) end,
}
return Log
