-- Posts one recording file over and over (wrk -s post-recording.lua URL -- FILE USER_ID_ESCAPED).
init = function(args)
  local f = assert(io.open(args[1], "rb"))
  wrk.body = f:read("*a")
  f:close()
  wrk.method = "POST"
  wrk.path = "/game_vorlix/replay_save.php?USER_ID=" .. args[2]
  wrk.headers["Content-Type"] = "application/octet-stream"
end
