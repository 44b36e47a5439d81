-- The scripts' entry: returns the main function, which the host calls once the Lua state is ready.

local function main()
  print("Init main: the client's scripts are running on " .. jit.version)
end

return main
