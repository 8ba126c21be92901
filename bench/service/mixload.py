"""Mixed traffic for the score service, with a tally of every answer and every acknowledged write.

Used by soak.py and failover.py. Each worker is a thread with its own keep-alive connection;
clients are spread over made-up addresses through X-Forwarded-For (the service runs with
--trust-proxy 127.0.0.1), so the per-client limits act as they would for many players.
"""
import collections
import http.client
import json
import os
import random
import threading
import time
import urllib.parse

# What each kind of request may be answered with; anything else is a fault of the service.
ALLOWED = {
    "save": {200, 429, 503},
    "list": {200, 429, 503},
    "board": {200, 304, 429, 503},
    "around": {200, 404, 429, 503},
    "page": {200, 304, 429, 503},
    "genuine": {200, 429, 503},
    "hostile": {400, 413, 422, 429, 503},
}


def quote(text):
    return urllib.parse.quote(text, safe="")


class Tally:
    def __init__(self):
        self.lock = threading.Lock()
        self.statuses = collections.Counter()
        self.faults = collections.Counter()
        self.latencies = collections.defaultdict(list)  # (minute, kind) -> ms
        self.saves = {}  # player -> [sent, acknowledged, best]
        self.claims = {}  # player -> (score, when first acknowledged by replay_save)
        self.start = time.monotonic()
        self.first_ack_after = None
        self.mark = None

    def minute(self):
        return int((time.monotonic() - self.start) // 60)

    def answer(self, kind, status, ms):
        with self.lock:
            self.statuses[(kind, status)] += 1
            if status not in ALLOWED[kind]:
                self.faults[(kind, status)] += 1
            self.latencies[(self.minute(), kind)].append(ms)

    def set_mark(self):
        with self.lock:
            self.mark = time.monotonic()
            self.first_ack_after = None

    def save_sent(self, player):
        with self.lock:
            self.saves.setdefault(player, [0, 0, 0])[0] += 1

    def save_acknowledged(self, player, top, sent_at):
        with self.lock:
            entry = self.saves[player]
            entry[1] += 1
            entry[2] = max(entry[2], top)
            if self.mark is not None and sent_at >= self.mark and self.first_ack_after is None:
                self.first_ack_after = time.monotonic() - self.mark


class Client:
    """One keep-alive connection; a new one after any transport error."""

    def __init__(self, port, address):
        self.port = port
        self.address = address
        self.conn = None

    def request(self, method, path, body=None, headers=None):
        all_headers = {"X-Forwarded-For": self.address}
        all_headers.update(headers or {})
        if body is not None:
            all_headers["Content-Type"] = "application/octet-stream"
        for attempt in range(2):
            if self.conn is None:
                self.conn = http.client.HTTPConnection("127.0.0.1", self.port, timeout=30)
            try:
                self.conn.request(method, path, body=body, headers=all_headers)
                response = self.conn.getresponse()
                data = response.read()
                if response.getheader("Connection", "").lower() == "close":
                    self.conn.close()
                    self.conn = None
                return response.status, data, response.getheader("ETag")
            except (OSError, http.client.HTTPException):
                self.conn.close()
                self.conn = None
                if attempt == 1:
                    raise
        raise AssertionError("unreachable")


def save_path(player, top):
    return (f"/game_vorlix/jumsu_save.php?USER_ID={quote(player)}&LEVEL_TOP_SCORE=1&TOP_SCORE={top}"
            f"&LEVEL_CURRENT=1&SCORE={top}")


def list_path(player):
    return f"/game_vorlix/jumsu_list.php?USER_ID={quote(player)}"


def replay_path(player):
    return f"/game_vorlix/replay_save.php?USER_ID={quote(player)}"


class Mix:
    """The workers; each runs until `stop` is set."""

    def __init__(self, port, tally, players, games, hostile, stop, seed=1):
        self.port = port
        self.tally = tally
        self.players = players
        self.games = games  # [(player, bytes)] genuine games, one per player
        self.hostile = hostile  # [bytes]
        self.stop = stop
        self.seed = seed
        self.threads = []
        self.transport_errors = collections.Counter()

    def client(self, rng):
        return Client(self.port, f"10.{rng.randrange(256)}.{rng.randrange(256)}.{rng.randrange(1, 255)}")

    def timed(self, kind, client, method, path, body=None, headers=None):
        began = time.monotonic()
        try:
            status, data, etag = client.request(method, path, body, headers)
        except (OSError, http.client.HTTPException) as e:
            with self.tally.lock:
                self.transport_errors[type(e).__name__] += 1
            return None, b"", None
        self.tally.answer(kind, status, (time.monotonic() - began) * 1000)
        return status, data, etag

    def saver(self, n):
        rng = random.Random(self.seed * 1000 + n)
        client = self.client(rng)
        while not self.stop.is_set():
            player = rng.choice(self.players)
            top = rng.randrange(1, 1_000_000)
            sent_at = time.monotonic()
            self.tally.save_sent(player)
            status, _, _ = self.timed("save", client, "GET", save_path(player, top))
            if status == 200:
                self.tally.save_acknowledged(player, top, sent_at)
            elif status in (429, 503):
                time.sleep(0.05)
            if rng.random() < 0.02:
                client = self.client(rng)

    def reader(self, n):
        rng = random.Random(self.seed * 2000 + n)
        client = self.client(rng)
        etags = {}
        while not self.stop.is_set():
            pick = rng.random()
            if pick < 0.45:
                self.timed("list", client, "GET", list_path(rng.choice(self.players)))
            elif pick < 0.75:
                path = rng.choice(["/game_vorlix/boards/all", "/game_vorlix/boards/week",
                                   "/game_vorlix/boards/all?limit=100&offset=20"])
                headers = {"If-None-Match": etags[path]} if path in etags and rng.random() < 0.5 else None
                status, _, etag = self.timed("board", client, "GET", path, headers=headers)
                if status == 200 and etag:
                    etags[path] = etag
            elif pick < 0.85:
                self.timed("around", client, "GET", f"/game_vorlix/boards/all/around?USER_ID={quote(rng.choice(self.players))}")
            else:
                headers = {"If-None-Match": etags["/"]} if "/" in etags and rng.random() < 0.5 else None
                status, _, etag = self.timed("page", client, "GET", "/", headers=headers)
                if status == 200 and etag:
                    etags["/"] = etag
            if rng.random() < 0.02:
                client = self.client(rng)

    def genuine(self, n, pause):
        """Each game in turn (its first acknowledgement is its claim and board entry), then again."""
        rng = random.Random(self.seed * 3000 + n)
        order = list(self.games)
        rng.shuffle(order)
        k = 0
        while not self.stop.is_set():
            player, body, score = order[k % len(order)]
            k += 1
            client = self.client(rng)
            status, _, _ = self.timed("genuine", client, "POST", replay_path(player), body)
            if status == 200:
                with self.tally.lock:
                    self.tally.claims.setdefault(player, (score, time.monotonic()))
            elif status in (429, 503):
                k -= 1
            self.stop.wait(pause)

    def hostile_poster(self, n, pause):
        rng = random.Random(self.seed * 4000 + n)
        while not self.stop.is_set():
            client = self.client(rng)
            self.timed("hostile", client, "POST", replay_path(rng.choice(self.players)), rng.choice(self.hostile))
            self.stop.wait(pause)

    def run(self, savers, readers, genuine, hostile, genuine_pause=0.5, hostile_pause=0.5):
        for i in range(savers):
            self.threads.append(threading.Thread(target=self.saver, args=(i,), daemon=True))
        for i in range(readers):
            self.threads.append(threading.Thread(target=self.reader, args=(i,), daemon=True))
        for i in range(genuine):
            self.threads.append(threading.Thread(target=self.genuine, args=(i, genuine_pause), daemon=True))
        for i in range(hostile if self.hostile else 0):
            self.threads.append(threading.Thread(target=self.hostile_poster, args=(i, hostile_pause), daemon=True))
        for t in self.threads:
            t.start()

    def join(self):
        for t in self.threads:
            t.join(60)


def load_games(folder):
    """The genuine games (game-N.vrx with game-N.txt naming player and score) and the hostile ones."""
    games, hostile = [], []
    for name in sorted(os.listdir(folder)):
        path = os.path.join(folder, name)
        if name.startswith("game-") and name.endswith(".vrx"):
            with open(path[:-4] + ".txt", encoding="utf-8") as f:
                player, score = f.read().strip().split("\t")
            with open(path, "rb") as f:
                games.append((player, f.read(), int(score)))
        elif name.endswith(".vrx") and name not in ("true.vrx", "long.vrx", "idle.vrx"):
            with open(path, "rb") as f:
                hostile.append(f.read())
    return games, hostile


def check_writes(port, tally):
    """Every acknowledged save and claim, read back through the service: a list of what is missing."""
    client = Client(port, "127.0.0.1")
    missing = []
    for player, (sent, acknowledged, best) in sorted(tally.saves.items()):
        status, data, _ = retry(client, list_path(player))
        fields = data.decode("utf-8").rstrip("^").split("|")
        if status != 200 or len(fields) < 6:
            missing.append(f"{player}: list answered {status} {data[:80]!r}")
            continue
        play_count, top = int(fields[5]), int(fields[2])
        if not acknowledged <= play_count or top < best:
            missing.append(f"{player}: play count {play_count} (acknowledged {acknowledged}, sent {sent}), best {top} (acknowledged {best})")
    for player, (score, _) in sorted(tally.claims.items()):
        status, data, _ = retry(client, f"/game_vorlix/boards/all/around?USER_ID={quote(player)}")
        entries = json.loads(data).get("entries", []) if status == 200 else []
        if not any(e.get("player") == player and e.get("score") >= score for e in entries):
            missing.append(f"{player}: board entry of {score} not found ({status})")
    return missing


def retry(client, path):
    for _ in range(100):
        status, data, etag = client.request("GET", path)
        if status not in (429, 503):
            return status, data, etag
        time.sleep(0.2)
    return status, data, etag


def percentile(values, p):
    if not values:
        return float("nan")
    ordered = sorted(values)
    return ordered[min(len(ordered) - 1, int(len(ordered) * p))]


def rss_kb(pid):
    with open(f"/proc/{pid}/status", encoding="ascii") as f:
        for line in f:
            if line.startswith("VmRSS:"):
                return int(line.split()[1])
    return 0
