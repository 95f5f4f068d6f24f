-- The click gate: buttons with an event id and toggles being switched on ask OpenClick with the
-- widget's path before they act; false vetoes. The demo lets every click through, except the
-- paths a script has closed with biz_open_sys.Close (a feature not opened yet, say).
biz_open_sys = biz_open_sys or {}
biz_open_sys.closed = biz_open_sys.closed or {}

function biz_open_sys.Close(path, closed)
  biz_open_sys.closed[path] = closed ~= false or nil
end

function biz_open_sys.OpenClick(path)
  return not biz_open_sys.closed[path]
end

return biz_open_sys
