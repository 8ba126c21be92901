-- Posts one recording again and again (wrk -s); the file is named by VORLIX_BENCH_REPOST.
local f = assert(io.open(os.getenv("VORLIX_BENCH_REPOST"), "rb"))
wrk.method = "POST"
wrk.body = f:read("*all")
f:close()
wrk.headers["Content-Type"] = "application/octet-stream"
wrk.path = "/game_vorlix/replay_save.php?USER_ID=%EA%B8%B4%EA%B2%8C%EC%9E%84"
