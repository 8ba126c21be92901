-- A different player's rank and neighbours each request, over the 100,000 seeded (p0..p99999).
math.randomseed(19)
request = function()
  return wrk.format("GET", "/game_vorlix/boards/all/around?USER_ID=p" .. math.random(0, 99999) .. "&n=5")
end
