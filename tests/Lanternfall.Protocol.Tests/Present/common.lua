--struct
function protocol.Item()
	local stru = {}
	stru.id = 0
	stru.count = 1
	return stru
end

