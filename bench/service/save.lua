-- Saves for 1000 players in turn, each with a rising score.
counter = 0
request = function()
  counter = counter + 1
  local id = "p" .. (counter % 1000)
  return wrk.format("GET", "/game_vorlix/jumsu_save.php?USER_ID=" .. id ..
    "&LEVEL_TOP_SCORE=1&TOP_SCORE=" .. (counter % 1000000) .. "&LEVEL_CURRENT=2&SCORE=" .. (counter % 1000000))
end
