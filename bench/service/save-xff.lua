-- Saves for 1000 players, each request from a client address of its own (through the trusted proxy).
counter = 0
request = function()
  counter = counter + 1
  local id = "p" .. (counter % 1000)
  local xff = "10." .. (counter % 250) .. "." .. (math.floor(counter / 250) % 250) .. "." .. (math.floor(counter / 62500) % 250 + 1)
  return wrk.format("GET", "/game_vorlix/jumsu_save.php?USER_ID=" .. id ..
    "&LEVEL_TOP_SCORE=1&TOP_SCORE=" .. (counter % 1000000) .. "&LEVEL_CURRENT=2&SCORE=" .. (counter % 1000000),
    { ["X-Forwarded-For"] = xff })
end
