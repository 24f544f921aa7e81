"""What the start-up scripts share: where the repository is, the Release build, the display check, and a launch that
notes how long after its start each awaited line first reached the program's standard error."""
import os
import subprocess
import sys
import threading
import time

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))


def build(*projects):
    for project in projects:
        subprocess.run(["dotnet", "build", "-c", "Release", "-v", "q", "--nologo", os.path.join(ROOT, project)],
                       check=True, stdout=subprocess.DEVNULL)


# the game as scripts/play runs it (published: native, compiled ahead of time) and as `dotnet run -c Release` runs it
GAMES = {"published": os.path.join(ROOT, "artifacts", "play"),
         "build": os.path.join(ROOT, "src", "Tovalo", "bin", "Release", "net10.0")}


def publish():
    """The program as scripts/play publishes it (again only when a source changed)."""
    subprocess.run([os.path.join(ROOT, "scripts", "play"), "--publish-only"], check=True, stdout=subprocess.DEVNULL)


def need_display():
    if not os.environ.get("DISPLAY"):
        sys.exit("needs a display: run it under xvfb-run -a")


class Launch:
    """A started program: `seen[mark]` is the seconds from the start to the first line that holds the mark;
    `on_line` sees every line."""

    def __init__(self, cmd, marks, on_line=None):
        self.start = time.monotonic()
        self.process = subprocess.Popen(cmd, stdout=subprocess.DEVNULL, stderr=subprocess.PIPE, text=True)
        self.seen = {}
        self._marks = {mark: threading.Event() for mark in marks}
        threading.Thread(target=self._read, args=(on_line,), daemon=True).start()

    def _read(self, on_line):
        for line in self.process.stderr:
            now = time.monotonic() - self.start
            for mark, event in self._marks.items():
                if mark in line and not event.is_set():
                    self.seen[mark] = now
                    event.set()
            if on_line:
                on_line(line)

    def wait_for(self, mark, seconds):
        return self._marks[mark].wait(seconds)

    def stop(self):
        self.process.terminate()
        try:
            self.process.wait(10)
        except subprocess.TimeoutExpired:
            self.process.kill()
