#!/usr/bin/env python3
"""Plays a level in the real window the way a hand does: the solution's strokes become X pointer
events (XTest) on a virtual screen at the frames the solution made them, counted by the wall clock
from the first picture the window shows. The window records
its own replay, which is then checked headless, and a screenshot is taken at the end.
usage: tools/play-by-hand.py REPO LEVEL_ID WxH OUTDIR   (needs Xvfb, xdotool, libXtst; build -c Release first)"""
import ctypes, os, subprocess, sys, time, shutil, re

repo, level, size, out = sys.argv[1:5]
W, H = map(int, size.split('x'))
os.makedirs(out, exist_ok=True)
playlist = open(os.path.join(repo, 'content/playlist.yaml')).read()
ids = re.findall(r'^  - ([a-z0-9-]+)', playlist.split('\nloop:')[0].split('levels:')[1], re.M)
pos = ids.index(level)

# The solution's pointer events by frame.
events = []
frame = 0
lines = open(os.path.join(repo, f'content/solutions/{level}.replay')).read().split('\nframes\n')[1].splitlines()
for ln in lines:
    if ln.startswith('end') or ln.startswith('#'): continue
    if ln.startswith('idle'):
        frame += int(ln.split()[1]); continue
    parts = ln.split()
    frame += 1
    i = 1
    while i < len(parts):
        k = parts[i]
        if k in ('down', 'move'):
            x, y = float(parts[i + 2]), float(parts[i + 3])
            if k == 'down': dx0, dy0 = x, y
            else:
                # A hand stays on the screen: a scripted stroke that runs off it is pulled back
                # along its own direction (past 50 px the steering only reads the direction).
                vx, vy = x - dx0, y - dy0
                t = 1.0
                if vx: t = min(t, ((535 if vx > 0 else 5) - dx0) / vx)
                if vy: t = min(t, ((955 if vy > 0 else 5) - dy0) / vy)
                if t < 1.0: x, y = dx0 + vx * t, dy0 + vy * t
            events.append((frame, k, x, y)); i += 4
        elif k == 'up':
            events.append((frame, 'up', 0, 0)); i += 2
        else:
            raise SystemExit(f'{level}: the solution uses "{k}": not played by hand here')
t0_frame = events[0][0]
FRAMES_AUTO = events[-1][0] + 240

display = None
for n in range(150, 200):
    if not os.path.exists(f'/tmp/.X{n}-lock'):
        display = f':{n}'; break
xvfb = subprocess.Popen(['Xvfb', display, '-screen', '0', f'{W + 100}x{H + 100}x24'], stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
time.sleep(1.5)
env = dict(os.environ, DISPLAY=display)
data = os.path.join(out, f'data-{level}-{size}')
shutil.rmtree(data, ignore_errors=True)
rec = os.path.join(out, f'{level}-{size}.replay')
dll = os.path.join(repo, 'src/Sneakpaw.Desktop/bin/Release/net10.0/Sneakpaw.Desktop.dll')
shot = os.path.join(out, f'{level}-{size}.png')
FRAMES = int(os.environ.get('FRAMES', FRAMES_AUTO))
game = subprocess.Popen(['dotnet', dll, '--data-dir', data, '--window', size, '--level', str(pos), '--record', rec, '--frames', str(FRAMES), '--screenshot', shot],
                        env=env, stdout=open(os.path.join(out, f'{level}-{size}.log'), 'w'), stderr=subprocess.STDOUT)

x11 = ctypes.CDLL('libX11.so.6'); xtst = ctypes.CDLL('libXtst.so.6')
x11.XOpenDisplay.restype = ctypes.c_void_p
dpy = x11.XOpenDisplay(display.encode())
def wid():
    r = subprocess.run(['xdotool', 'search', '--onlyvisible', '--name', '.'], env=env, capture_output=True, text=True)
    return r.stdout.split()
for _ in range(120):
    if wid(): break
    time.sleep(0.25)
geo = subprocess.run(['xdotool', 'getwindowgeometry', wid()[-1]], env=env, capture_output=True, text=True).stdout
ox, oy = map(int, re.search(r'Position: (\d+),(\d+)', geo).groups())
sx = W / 540.0

def move(x, y):
    xtst.XTestFakeMotionEvent(ctypes.c_void_p(dpy), -1, int(ox + x * sx), int(oy + y * sx), 0); x11.XFlush(ctypes.c_void_p(dpy))
def button(down):
    xtst.XTestFakeButtonEvent(ctypes.c_void_p(dpy), 1, 1 if down else 0, 0); x11.XFlush(ctypes.c_void_p(dpy))

# The level runs behind the title from its first frame, so every press goes in at the frame the
# solution made it, counted from the first picture the window shows.
x11.XGetImage.restype = ctypes.c_void_p
x11.XGetPixel.restype = ctypes.c_ulong
x11.XDefaultRootWindow.restype = ctypes.c_ulong
root = x11.XDefaultRootWindow(ctypes.c_void_p(dpy))
def pixel(x, y):
    img = x11.XGetImage(ctypes.c_void_p(dpy), ctypes.c_ulong(root), int(ox + x * sx), int(oy + y * sx), 1, 1, ctypes.c_ulong(0xFFFFFFFF), 2)
    v = x11.XGetPixel(ctypes.c_void_p(img), 0, 0); x11.XDestroyImage(ctypes.c_void_p(img)) if hasattr(x11, 'XDestroyImage') else None
    return v
_, _, px, py = events[0]
t_end = time.monotonic() + 60
while time.monotonic() < t_end and pixel(px, py) == 0: time.sleep(0.002)
first_frame = time.monotonic()   # the first picture: the game's first frame or so
for f, k, x, y in events:
    due = first_frame + (f + 3) / 60.0   # a hand is a little late, never early
    while time.monotonic() < due: time.sleep(0.001)
    if k == 'down': move(x, y); button(True)
    elif k == 'move': move(x, y)
    else: button(False)
game.wait(120)
xvfb.terminate()
chk = subprocess.run(['dotnet', dll, '--check', rec], capture_output=True, text=True)
print(level, size, (chk.stdout + chk.stderr).strip().splitlines()[-1] if (chk.stdout + chk.stderr).strip() else chk.returncode, shot)
